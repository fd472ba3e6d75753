using Drover.Engine;
using Drover.Host.Scripting;
using Raylib_cs;

namespace Drover.Host.Window;

/// <summary>Watching the run just finished: its replay drawn in the window until the player leaves it.</summary>
public sealed unsafe partial class WindowHost : IReplayScreen
{
    readonly bool msaa;
    SceneRenderer? replayScene;
    readonly HashSet<KeyboardKey> replayTapped = new();
    UiRenderer? replayUi;

    /// <summary>Whether the player asked to watch the run just finished.</summary>
    bool ReplayAsked() => host.Game.Runs.TakeReplayRequest(runtime);

    void WatchReplay()
    {
        var runs = host.Game.Runs;
        if (keeper?.LastReplay is not { } path)
        {
            runs.RefuseReplay(runtime, "No replay was kept of this run.");
            return;
        }
        var refusal = ReplayTheatre.Play(runtime, path, this, out var theatre);
        if (refusal is not null)
        {
            runs.RefuseReplay(runtime, refusal);
            runtime.Log.Error($"replay {path}: {refusal}");
        }
        else runtime.Log.Info($"replay: the first frame was shown {theatre.FirstFrameMs:0} ms after Replay was pressed");
        // The game goes on from the frame it was left at, not from the time the replay took.
        lastHandedOver = 0;
    }

    long lastReplayHandedOver;

    void IReplayScreen.Opened(Runtime replay)
    {
        lastReplayHandedOver = 0;
        replayScene = new SceneRenderer(replay);
        replayUi = new UiRenderer(replay, ui, cacheSprites: !msaa);
    }

    void IReplayScreen.Closed(Runtime replay)
    {
        replayUi?.Dispose();
        replayScene?.Dispose();
        replayUi = null;
        replayScene = null;
    }

    ReplayWish IReplayScreen.Frame(Runtime replay, bool draw, bool ended)
    {
        if (Raylib.WindowShouldClose()) return ReplayWish.Leave;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        replay.Ui.SetScreen(w, h);
        // Keys tapped and let go between two frames still count, as in the game.
        var wish = ReplayWish.None;
        replayTapped.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            if (key is KeyboardKey.Escape or KeyboardKey.Backspace || (ended && key is KeyboardKey.Enter)) wish = ReplayWish.Leave;
            else if (wish == ReplayWish.Leave) { }
            else if (key is KeyboardKey.Space or KeyboardKey.P) wish = ReplayWish.TogglePause;
            else if (key == KeyboardKey.One) wish = ReplayWish.Normal;
            else if (key == KeyboardKey.Two) wish = ReplayWish.Double;
            else if (key == KeyboardKey.Four) wish = ReplayWish.Quadruple;
            else if (key == KeyboardKey.End) wish = ReplayWish.SkipToEnd;
            replayTapped.Add(key);
        }
        if (controls.Tapped(GameAction.Screenshot, replayTapped)) pendingShot = Path.Combine(host.DataDirectory, "screenshots", $"drover-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        if (draw) DrawReplay(w, h);
        return wish;
    }

    /// <summary>The replay's own scene and interface, paced as the game's frames are.</summary>
    void DrawReplay(int w, int h)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        DrawView(replayScene!, w, h);
        replayUi!.Draw();
        bool saved = pendingShot is not null;
        SavePendingShot();
        Rlgl.DrawRenderBatchActive();
        if (pacer.Rate > 0) GlFinish.Run();
        long ready = System.Diagnostics.Stopwatch.GetTimestamp();
        long handedOver = pacer.WaitForDue();
        Raylib.EndDrawing();
        if (lastReplayHandedOver != 0) ObserveFrame(Ms(lastReplayHandedOver, handedOver), Ms(ready, handedOver), saved);
        lastReplayHandedOver = handedOver;
    }
}
