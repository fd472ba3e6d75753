/*
 * Adds run timing to a gameplay scene and best times to the level tiles. Build puts RunClock,
 * GhostTruck and RunReplay on one object, hands them the outcome panels, and adds the time labels
 * and replay button to the complete panel. It needs those panels to exist already, because it
 * searches and extends them. TileBest is separate and works on one tile of a level selection.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Gameplay;

namespace Drover.Game.Scenes;

/// <summary>The run's clock and its line on the complete panel, the same in both gameplay scenes.</summary>
public static class RunKit
{
    public static RunClock Build(SceneBuilder b, int mode, Func<int> level, GameObject rcc_cam, OutcomeUi outcome, GameObject[] instructionpanel, Func<GameObject?>? truck = null)
    {
        var clock = b.Create("RunClock").AddComponent<RunClock>();
        clock.mode = mode;
        // The function itself is stored, not its result, so the clock can ask for the level later;
        // Build never calls it.
        clock.level = level;
        clock.rcc_cam = rcc_cam;
        clock.completepanel = outcome.completepanel;
        clock.pause_p = outcome.pause_p;
        clock.fail_p = outcome.fail_p;
        clock.adloadingpanel = outcome.adloadingpanel;
        clock.instructionpanel = instructionpanel;
        var ghost = clock.gameObject.AddComponent<GhostTruck>();
        ghost.clock = clock;
        // May be null, when the caller gives no truck function.
        ghost.truckToCome = truck;

        // Between the coin total and the buttons.
        var frame = outcome.completepanel.Find("Frame") ?? outcome.completepanel;
        // The row hangs on the panel's Frame child, or on the panel itself when there is none.
        var row = UiKit.Element(frame, "RunTimes", UiKit.Center, new Vector2(0, 112), new Vector2(600, 40));
        clock.runtime_text = UiKit.Label(row, "runtime_text", "", UiKit.Center, new Vector2(-140, 0), new Vector2(260, 40), 26f, Palette.TextLight, TextAlign.Center, bold: true);
        clock.best_text = UiKit.Label(row, "best_text", "", UiKit.Center, new Vector2(120, 0), new Vector2(240, 40), 26f, Palette.Title, TextAlign.Center, bold: true);
        var mark = UiKit.Element(row, "newbest", UiKit.Center, new Vector2(262, 0), new Vector2(96, 34));
        var mi = UiKit.Paint(mark, Palette.Grass, ImageShape.Rounded, 12f);
        mi.raycastTarget = false;
        UiKit.Label(mark, "Text", "NEW!", UiKit.Center, Vector2.Zero, new Vector2(92, 32), 22f, Palette.TextLight, bold: true);
        // Starts hidden; the clock keeps the reference so that it can show the mark.
        mark.SetActive(false);
        clock.newbest = mark;

        // Right of the stars: beside the panel's own buttons and clear of the rectangle banner at the bottom left.
        var replay = clock.gameObject.AddComponent<RunReplay>();
        var button = UiKit.Button(frame, "Replay", "REPLAY", UiKit.TopRight, new Vector2(-100, 112), new Vector2(150, 56), replay, nameof(RunReplay.Replay), color: Palette.Calm, fontSize: 24f);
        // Child 0 is the button's own label, moved in by 30 to leave room on the left for the
        // icon, which is added after it.
        button.gameObject.GetChild(0).GetComponent<UiRect>()!.offsetMin = new Vector2(30, 4);
        var icon = UiKit.Element(button.gameObject, "Icon", UiKit.MiddleLeft, new Vector2(26, 0), new Vector2(26, 26));
        var ii = UiKit.Paint(icon, Palette.TextLight, ImageShape.Icon);
        ii.icon = "next";
        ii.raycastTarget = false;
        // A child of the whole panel rather than of the frame, unlike the button.
        replay.note = UiKit.Label(outcome.completepanel, "ReplayNote", "", UiKit.Center, new Vector2(0, 272), new Vector2(900, 40), 22f, Palette.Title, bold: true);
        replay.note.gameObject.SetActive(false);
        PhotoMode.Build(b, outcome.pause_p);
        return clock;
    }

    /// <summary>A level tile's best time, under its number; hidden until the level is finished once.</summary>
    public static void TileBest(GameObject tile, int mode, int levelNumber)
    {
        var label = UiKit.Label(tile, "BestTime", "", UiKit.BottomCenter, new Vector2(0, -14), new Vector2(124, 24), 18f, Palette.Title, bold: true);
        label.gameObject.SetActive(false);
        // The component sits on the tile, not on the label, because the label's object has just
        // been switched off.
        var best = tile.AddComponent<LevelBestTime>();
        best.mode = mode;
        best.levelNumber = levelNumber;
        best.label = label;
    }
}
