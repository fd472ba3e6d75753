using System.Numerics;
using Drover.Engine;
using Drover.Game.Gameplay;

namespace Drover.Game.Scenes;

/// <summary>The driving screen's keys and its Skip button, the same in both gameplay scenes.</summary>
public static class DrivingScreenKit
{
    /// <summary>Where the Skip button stands: the bottom right, clear of both banners and of the horn.</summary>
    public static readonly Vector2 SkipAt = new(-150, -76);
    public static readonly Vector2 SkipSize = new(220, 80);

    public static DrivingScreen Build(SceneBuilder b, Behaviour controller, GameObject rcc_cam, OutcomeUi outcome, GameObject[] instructionpanel)
    {
        // Above the black fade, so a shot can be skipped through it; under the ad-loading cover.
        var canvas = UiKit.Canvas(b, "SkipCanvas", sortOrder: 35);
        var screen = canvas.AddComponent<DrivingScreen>();
        var skip = UiKit.Button(canvas, "SkipButton", "SKIP", UiKit.BottomRight, SkipAt, SkipSize, screen, nameof(DrivingScreen.Skip), color: Palette.Calm, fontSize: 32f);
        var icon = UiKit.Element(skip.gameObject, "Icon", UiKit.MiddleRight, new Vector2(-34, 0), new Vector2(34, 34));
        var ii = UiKit.Paint(icon, Palette.TextLight, ImageShape.Icon);
        ii.icon = "next";
        ii.raycastTarget = false;
        skip.gameObject.GetChild(0).GetComponent<UiRect>()!.offsetMax = new Vector2(-44, -4);
        skip.gameObject.SetActive(false);
        screen.controller = controller;
        screen.rcc_cam = rcc_cam;
        screen.completepanel = outcome.completepanel;
        screen.pause_p = outcome.pause_p;
        screen.fail_p = outcome.fail_p;
        screen.adloadingpanel = outcome.adloadingpanel;
        screen.instructionpanel = instructionpanel;
        screen.skipbutton = skip.gameObject;
        var session = PlaySession.Of(b.Runtime);
        if (controller is Mode2.GameManager2 gm2) RunKit.Build(b, 2, () => session.LevelNo2, rcc_cam, outcome, instructionpanel, () => At(gm2.Players, At(gm2.drivingStarts, session.LevelNo2)?.Vehicle ?? -1));
        else if (controller is Mode1.GameManager gm) RunKit.Build(b, 1, () => session.LevelNo, rcc_cam, outcome, instructionpanel, () => At(gm.Players, session.VehicleIndex));
        else RunKit.Build(b, 1, () => session.LevelNo, rcc_cam, outcome, instructionpanel);
        return screen;
    }

    static T? At<T>(T[] items, int i) where T : class => i >= 0 && i < items.Length ? items[i] : null;
}
