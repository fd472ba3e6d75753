using Drover.Engine;

namespace Drover.Game.Mode2;

/// <summary>
/// Sits on every mode-two vehicle: the tag of each trigger volume it enters decides what happens there
/// (finish, delivery close-ups, failure, check points, zoo gates).
/// </summary>
public sealed partial class Player2 : Behaviour
{
    public GameManager2 manager = null!;
}
