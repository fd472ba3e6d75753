/*
 * Builds a flat screen for any controller: it turns 3D drawing off, lays out a backdrop, a title
 * and one button per tuple, and returns the canvas.
 */
using System.Numerics;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>A plain screen: a title and a row of buttons bound to a controller's operations.</summary>
public static class PlaceholderScreen
{
    public static GameObject Build(SceneBuilder b, string title, Behaviour controller, params (string label, string operation, object? arg)[] buttons)
    {
        b.Runtime.Rendering.Settings.Draw3D = false;
        var canvas = UiKit.Canvas(b, "Canvas");
        UiKit.Paint(UiKit.Fill(canvas, "Backdrop"), Color.Rgb(0x3A7BD5), ImageShape.Rect);
        UiKit.Label(canvas, "Title", title, UiKit.TopCenter, new Vector2(0, 120), new Vector2(1000, 100), 64f, Palette.Title, bold: true);
        // Centres the row: buttons stand 320 apart, so three sit at -320, 0 and 320, and a single
        // one at 0. Their width of 290 leaves gaps of 30.
        float x = -(buttons.Length - 1) * 160f;
        foreach (var (label, op, arg) in buttons)
        {
            UiKit.Button(canvas, label, label, UiKit.Center, new Vector2(x, 60), new Vector2(290, 90), controller, op, arg);
            x += 320f;
        }
        return canvas;
    }
}
