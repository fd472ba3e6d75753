using System.Numerics;
using Drover.Engine;
using Drover.Game.Gameplay;

namespace Drover.Game.Scenes;

/// <summary>
/// What helps the player on the road, in both gameplay scenes: the reset (its fade and the button that offers it)
/// and, where a mode has no guide arrows, the pointer to the next check point.
/// </summary>
public static class DrivingAidsKit
{
    /// <summary>The left column under the level badge, clear of the top banner and of the rectangle banner below.</summary>
    public static readonly Vector2 PointerAt = new(115, MenuKit.BannerBottom + 246);
    public static readonly Vector2 ResetAt = new(115, MenuKit.BannerBottom + 340);

    public static RoadReset Build(SceneBuilder b, Behaviour controller, GameObject ui, GameObject rcc_cam, OutcomeUi outcome, Func<Course?> course, bool pointer)
    {
        // Over the level's own black fade, under the Skip button and the ad-loading cover.
        var canvas = UiKit.Canvas(b, "ResetFade", sortOrder: 32);
        var reset = canvas.AddComponent<RoadReset>();
        var black = UiKit.Fill(canvas, "ResetCover");
        var fade = UiKit.Paint(black, Color.Black, ImageShape.Rect);
        fade.raycastTarget = false;
        black.SetActive(false);

        var button = UiKit.Button(ui, "ResetButton", "RESET", UiKit.TopLeft, ResetAt, new Vector2(170, 64), reset, nameof(RoadReset.RequestReset), color: Palette.Secondary, fontSize: 28f);
        button.gameObject.SetActive(false);

        reset.controller = controller;
        reset.ui = ui;
        reset.rcc_cam = rcc_cam;
        reset.completepanel = outcome.completepanel;
        reset.pause_p = outcome.pause_p;
        reset.fail_p = outcome.fail_p;
        reset.adloadingpanel = outcome.adloadingpanel;
        reset.black_p = outcome.black_p;
        reset.resetbutton = button.gameObject;
        reset.fade = fade;
        reset.course = course;

        if (pointer) Pointer(ui, rcc_cam, course);
        return reset;
    }

    static CoursePointer Pointer(GameObject ui, GameObject rcc_cam, Func<Course?> course)
    {
        // The script stays on while its plate comes and goes.
        var holder = UiKit.Element(ui, "CoursePointer", UiKit.TopLeft, PointerAt, new Vector2(160, 76));
        var plate = UiKit.Fill(holder, "Plate");
        var bg = UiKit.Paint(plate, Color.Rgba(0x0B1220, 185), ImageShape.Rounded, 22f);
        bg.borderColor = Palette.Coin;
        bg.borderWidth = 3f;
        bg.raycastTarget = false;
        var arrowAt = UiKit.Element(plate, "Arrow", UiKit.MiddleLeft, new Vector2(40, 0), new Vector2(50, 50));
        var arrow = UiKit.Paint(arrowAt, Palette.Coin, ImageShape.Arrow);
        arrow.raycastTarget = false;
        var metres = UiKit.Label(plate, "Distance", "0", UiKit.MiddleRight, new Vector2(-70, -1), new Vector2(80, 50), 32f, Palette.TextLight, TextAlign.Right, bold: true);
        UiKit.Label(plate, "Unit", "m", UiKit.MiddleRight, new Vector2(-16, 3), new Vector2(24, 40), 24f, Palette.TextLight, TextAlign.Left);
        var p = holder.AddComponent<CoursePointer>();
        p.rcc_cam = rcc_cam;
        p.pointer = plate;
        p.arrow = arrow;
        p.distance = metres;
        p.course = course;
        plate.SetActive(false);
        return p;
    }
}
