namespace Drover.Engine;

/// <summary>
/// Skipping a held camera shot: the host runs the game's own frames back to back, undrawn and unheard, for as
/// long as the scene says its hold goes on. They are the frames waiting would run, so a skip ends in the state
/// that waiting reaches.
/// </summary>
public sealed class FastForward
{
    /// <summary>The longest skip, in frames of 1/60 s: two minutes of game time.</summary>
    public const int MaxFrames = 120 * 60;

    object? holder;
    Func<bool>? holding;
    int frames;

    public static FastForward Of(Runtime runtime) => runtime.GetService(static _ => new FastForward());

    /// <summary>A skip is running: the host should run frames without waiting, drawing or sound.</summary>
    public bool Active { get; private set; }

    /// <summary>Whether the scene holds a shot now that a skip would pass.</summary>
    public bool Holding => holding?.Invoke() == true;

    /// <summary>Frames the running (or last) skip has run.</summary>
    public int Frames => frames;

    /// <summary>A scene tells when it holds a shot; one holder at a time, the last one offered.</summary>
    public void Offer(object owner, Func<bool> isHolding)
    {
        holder = owner;
        holding = isHolding;
    }

    public void Withdraw(object owner)
    {
        if (!ReferenceEquals(holder, owner)) return;
        holder = null;
        holding = null;
        Active = false;
    }

    /// <summary>Starts a skip; false when nothing is held.</summary>
    public bool Begin()
    {
        if (!Holding) return false;
        if (!Active) frames = 0;
        Active = true;
        return true;
    }

    /// <summary>Asked before each skipped frame: whether to run it. The skip ends when the hold does, or at the cap.</summary>
    public bool Continue()
    {
        if (!Active) return false;
        if (!Holding || frames >= MaxFrames)
        {
            Active = false;
            return false;
        }
        frames++;
        return true;
    }

    /// <summary>Runs the whole skip with the given frame; answers the frames run.</summary>
    public int RunToEnd(Action frame)
    {
        int start = frames;
        while (Continue()) frame();
        return frames - start;
    }
}
