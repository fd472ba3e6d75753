using Drover.Engine;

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

    public void Accept() => Scenes.LoadScene(1);
}
