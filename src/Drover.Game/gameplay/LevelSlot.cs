namespace Drover.Game.Gameplay;

/// <summary>
/// One element of a gameplay manager's array field, under the name a level gives it: the level's build fills it
/// and the level's own sequences reach it, so neither writes the element's number twice.
/// </summary>
public readonly record struct LevelSlot(string Field, int Index)
{
    public override string ToString() => $"{Field}[{Index}]";
}
