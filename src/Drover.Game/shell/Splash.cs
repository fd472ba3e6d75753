using Drover.Engine;
using Drover.Game.Scenes;

namespace Drover.Game.Shell;

/// <summary>The splash screen: the privacy panel comes up five seconds after every start.</summary>
public sealed class Splash : Behaviour
{
    public const string PrivacyPolicyAddress = "https://drover-game.example.com/privacy";

    public GameObject privacypanel = null!;

    protected override void Start() => StartSequence(changeseen1());

    IEnumerator<Wait> changeseen1()
    {
        yield return Wait.Seconds(4);
        yield return Wait.Seconds(1);
        privacypanel.SetActive(true);
    }

    public void privacy() => Application.OpenURL(PrivacyPolicyAddress);

    public void Accept()
    {
        // The menus build from the world's models: they are made on a worker while the splash shows.
        WorldAssets.Of(Runtime).WaitUntilMade();
        Scenes.LoadScene(1);
    }
}
