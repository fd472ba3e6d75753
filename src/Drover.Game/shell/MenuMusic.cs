using Drover.Engine;

namespace Drover.Game.Shell;

/// <summary>
/// The menus' music and the click of every button: one object for the whole run, made by the splash. The music
/// goes on across the menu screens, holds while a gameplay scene (which has its own) is loaded and goes on again
/// after it; both follow the listener volume like every other sound.
/// </summary>
public sealed class MenuMusic : Behaviour
{
    /// <summary>Scenes with music of their own.</summary>
    static readonly string[] gameplayScenes = { "Gameplay", "Gameplay2" };

    public AudioSource music = null!;
    public AudioSource click = null!;

    protected override void Awake()
    {
        if (Runtime.FindService<MenuMusic>() is { IsLive: true } first && first != this)
        {
            Destroy(gameObject);
            return;
        }
        Runtime.SetService(this);
        DontDestroyOnLoad();
        Scenes.Loaded += Follow;
        Runtime.Ui.ButtonPressed += Pressed;
    }

    protected override void Start()
    {
        if (Scenes.Active is { } scene) Follow(scene);
    }

    protected override void OnDestroy()
    {
        Scenes.Loaded -= Follow;
        Runtime.Ui.ButtonPressed -= Pressed;
    }

    void Follow(Scene scene)
    {
        if (Array.IndexOf(gameplayScenes, scene.Name) >= 0) music.Pause();
        else if (music.IsPaused) music.UnPause();
        else if (!music.isPlaying) music.Play();
    }

    void Pressed(Button button) => click.Play();
}
