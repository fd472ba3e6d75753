using Drover.Engine;

namespace Drover.Game.Selection;

/// <summary>What tells the two level selections apart.</summary>
public sealed record LevelSelectionTwin(string GameplayScene, string BackScene, Action<int> SetLevel);

/// <summary>One level selection; the twins differ only in their data.</summary>
public abstract class LevelSelectionScreen : Behaviour
{
    protected abstract LevelSelectionTwin Twin { get; }

    protected override void Start()
    {
        Time.timeScale = 1;
        Application.targetFrameRate = 0;
        Application.NeverSleep = true;
    }

    public void SelectLevel(int level)
    {
        Time.timeScale = 1;
        Twin.SetLevel(level);
        Listener.Volume = 0;
        Invoke(nameof(Next_Scene), 4.1f);
    }

    public void Next_Scene()
    {
        CancelInvoke(nameof(Next_Scene));
        Scenes.LoadScene(Twin.GameplayScene);
    }

    public void Back() => Scenes.LoadScene(Twin.BackScene);
}

/// <summary>The mode-one level selection, in the scene "Level".</summary>
public sealed class LevelSelection : LevelSelectionScreen
{
    public static int LevelNo;
    static readonly LevelSelectionTwin twin = new("Gameplay", "Garadge", static k => LevelNo = k);
    protected override LevelSelectionTwin Twin => twin;
}

/// <summary>The mode-two level selection, in the scene "Level2".</summary>
public sealed class LevelSelection2 : LevelSelectionScreen
{
    public static int LevelNo;
    static readonly LevelSelectionTwin twin = new("Gameplay2", "Mode", static k => LevelNo = k);
    protected override LevelSelectionTwin Twin => twin;
}
