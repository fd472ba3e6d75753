using Drover.Engine;

namespace Drover.Game.Ads;

/// <summary>The ad manager and the consent flow, placed in the splash scene so they exist before anything calls them.</summary>
public static class AdsSceneContent
{
    public static void AddTo(SceneBuilder b)
    {
    }
}
