namespace Drover.Host.Window;

/// <summary>
/// Hands whole states from one writing thread to one reading thread without a lock. The writer fills
/// <see cref="Back"/> and publishes it; the reader takes the newest published state, reads it, and gives it back.
/// A state the reader never took is wholly replaced by a newer one (nothing is lost when each state is complete),
/// and the writer never writes a state the reader holds (nothing is torn).
/// </summary>
sealed class Handover<T> where T : class, new()
{
    T back = new();
    T? pending, spare;

    /// <summary>The state the writer fills next (writer's thread).</summary>
    public T Back => back;

    /// <summary>Makes <see cref="Back"/> the newest state; the writer then fills a state the reader does not hold.</summary>
    public void Publish() =>
        back = Interlocked.Exchange(ref pending, back) ?? Interlocked.Exchange(ref spare, null) ?? new T();

    /// <summary>The newest state published since the last take, or null (reader's thread); give it back when read.</summary>
    public T? Take() => Interlocked.Exchange(ref pending, null);

    /// <summary>The reader is done with a state it took.</summary>
    public void Return(T state) => Volatile.Write(ref spare, state);
}
