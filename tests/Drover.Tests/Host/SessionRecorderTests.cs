/*
 * Plays the game in this process through a simulated player while a SessionRecorder writes a
 * script, then runs that script on a second, fresh host and compares the final dumps. Player
 * writes the input, lets the recorder look and runs the frame, in that order, and the recorder has
 * to see every frame. The two hosts have separate data folders, so whatever the replay needs must
 * be in the script. Static state is reset before each host, because both live in the same process.
 * Strip removes the folder names before dumps are compared.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Host;
using Drover.Host.Scripting;

namespace Drover.Tests.Host;

/// <summary>A session recorded from a player's input replays headless to the same state.</summary>
public sealed class SessionRecorderTests : IDisposable
{
    /// <summary>
    /// Strip looks for this prefix followed by hex digits, so a change to the name has to be made
    /// there too.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "drover-record-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The hosts ran in this process, so static state and pooled database connections outlive
        // them. The pools are emptied before the delete because they can hold the database files
        // open.
        TestGame.ResetStatics();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>Stands in for the window: writes the input the way the window does, then lets the recorder look, then runs the frame.</summary>
    sealed class Player(GameHost host, SessionRecorder recorder)
    {
        /// <summary>
        /// Pointer and button state last from frame to frame and are sent again on each one, so a
        /// press goes on until a method here lets go.
        /// </summary>
        Vector2 pointer = new(-1, -1);
        bool held;
        public readonly HashSet<Key> Keys = new();
        public float PadSteer, PadGas, MouseX;
        public long Frames;

        public Runtime Runtime => host.Runtime;

        public void Frame()
        {
            Runtime.Ui.Pointer(pointer, held);
            var input = Runtime.Input;
            input.MouseX = MouseX;
            // Every key is written on every frame, so taking one out of Keys releases it on the
            // next.
            foreach (var k in Enum.GetValues<Key>()) input.SetKey(k, Keys.Contains(k));
            input.PadSteer = PadSteer;
            input.PadGas = PadGas;
            // The recorder must look after the input is written and before the frame uses it; at
            // any other point it would record a different frame's input.
            recorder.BeforeFrame();
            Runtime.Frame(ScriptSession.FrameSeconds);
            Frames++;
            // As the window does while a shot is skipped: bursts of undrawn frames between drawn ones.
            var skip = FastForward.Of(Runtime);
            // Up to 40 more frames run on the input already set, as long as the skip goes on. Each
            // is shown to the recorder and counted, or the script and the time in the dump would
            // fall short of what the game ran.
            for (int i = 0; i < 40 && skip.Continue(); i++)
            {
                recorder.BeforeFrame();
                Runtime.Frame(ScriptSession.FrameSeconds);
                Frames++;
            }
        }

        public void Run(double seconds)
        {
            // At 60 frames a second, 5.2 s gives 312. The product can land just below a whole
            // number, and the cast alone would then drop a frame. While a shot is skipped, one
            // pass runs more than one game frame.
            for (int i = 0; i < (int)Math.Round(seconds * 60); i++) Frame();
        }

        /// <summary>Moves to the button bound to the operation, holds the button a few frames and lets go over it.</summary>
        public void Click(string operation, object? argument = null)
        {
            // Takes the first button that matches and can really be clicked: interactable and with
            // a clickable point. Without an argument any button of that operation will do. If
            // there is none, the exception lists the operations on offer and the recent log.
            var b = Runtime.Ui.Buttons().FirstOrDefault(x => x.onClick?.Operation == operation && (argument is null || Equals(x.onClick.Argument, argument)) && x.interactable && Runtime.Ui.ClickablePoint(x) is not null)
                ?? throw new InvalidOperationException($"no {operation} at {Runtime.Time.Clock:0.00}: " + string.Join(", ", Runtime.Ui.Buttons().Select(x => x.onClick?.ToString())) + " " + string.Join("; ", Runtime.Log.TakeRecent()));
            // One frame passes with the pointer over the button before it goes down, then 6 with
            // it held, then one with it released at the same point.
            pointer = Runtime.Ui.ClickablePoint(b)!.Value;
            Frame();
            held = true;
            Run(0.1);
            held = false;
            Frame();
        }

        public void Drag(float dx, int frames)
        {
            // The pointer stays at this point; the motion comes from MouseX alone, given anew on
            // each frame and zeroed before the release.
            pointer = new Vector2(640, 600);
            held = true;
            for (int i = 0; i < frames; i++) { MouseX = dx; Frame(); }
            MouseX = 0;
            held = false;
            Frame();
        }
    }

    /// <summary>
    /// Recording and replay get the same options and differ only in their folder. Memory and ad
    /// fill are fixed, so they do not vary between the runs.
    /// </summary>
    GameHost Host(string dir) => GameHost.Create(HostOptions.Parse(new[] { "--headless", "--data-dir", Path.Combine(root, dir), "--ads-fill", "0", "--memory-mb", "4096" }), Drover.Host.Program.Game, keepRecentLog: true, opener: null);

    [Fact]
    public void A_recorded_play_replays_headless_to_the_same_dump()
    {
        TestGame.ResetStatics();
        string recording = Path.Combine(root, "session.script");
        string recordedDump;
        using (var host = Host("player"))
        {
            // Set before the recorder exists. The replay starts on an empty folder, so the
            // recorder has to write these values into the script, as the TotalCash assertion below
            // checks.
            host.Prefs.SetInt("mode2", 1);
            host.Prefs.SetInt("TotalCash", 2500);
            var recorder = SessionRecorder.Create(host.Runtime, recording, Console.Error)!;
            var p = new Player(host, recorder);
            // Begins before the host starts, so that the script covers the session from its first
            // frame.
            recorder.Begin();
            host.Start();
            p.Run(2.6);
            p.Click("AgreeConsent");
            p.Run(3);
            p.Click("Accept");
            p.Run(5.2); // the menu's ad-loading panel covers it for 5 s
            p.Drag(2.5f, 20);
            host.Runtime.SetBackground(true);
            p.Run(0.5);
            host.Runtime.SetBackground(false);
            p.Run(0.5);
            p.Click("play");
            p.Run(0.5);
            p.Click("driving");
            p.Run(0.5);
            p.Click("CarrierMode");
            p.Run(0.5);
            // No argument is given, so the first level button is taken; the script names it as
            // level 0.
            p.Click("SelectLevel");
            p.Run(5);
            // The opening plays while the player already holds the gas; then they drive, steer and brake.
            p.Keys.Add(Key.Up);
            p.Run(8);
            p.Keys.Add(Key.Left);
            p.Run(1.2);
            p.Keys.Remove(Key.Left);
            p.PadSteer = 0.37f;
            p.Run(0.7);
            p.PadSteer = 0;
            p.Keys.Add(Key.H);
            p.Run(0.2);
            p.Keys.Remove(Key.H);
            p.Keys.Add(Key.Space);
            p.Run(0.5);
            p.Keys.Clear();
            p.PadGas = 0.6f;
            p.Run(1);
            p.PadGas = 0;
            p.Run(0.2);
            // No frame runs between the end of the recording and the dump, so both describe the
            // same moment.
            recorder.End();
            recordedDump = DumpWriter.Write(host.Runtime, p.Frames * ScriptSession.FrameSeconds, host.Runtime.Time.frameCount);
            // The recorder is disposed before its file is read back.
            recorder.Dispose();
        }
        var text = File.ReadAllText(recording);
        Assert.Contains("press SelectLevel 0", text);
        // The gas key presses its pedal in over a few frames, then holds it.
        Assert.Contains("drive 1 0 7.", text);
        // The three numbers are throttle, steer and seconds: Up and Left held together give full
        // gas and full left.
        Assert.Contains("drive 1 -1 ", text);
        Assert.Contains("handbrake 1", text);
        Assert.Contains("pointer move 2.5", text);
        Assert.Contains("background", text);
        Assert.Contains("pref TotalCash 2500", text);

        TestGame.ResetStatics();
        using var replay = Host("replay");
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = new ScriptSession(replay, new HeadlessDriver(replay.Runtime), output).Run(new StringReader(text), errors);
        Assert.True(code == 0, errors.ToString());
        // The replay's output comes only from commands in the script, so the recording has to end
        // with a dump of its own, and the last line is that one.
        var replayedDump = output.ToString().Trim().Split('\n').Last();
        Assert.Equal(Strip(recordedDump), Strip(replayedDump));
        Assert.Contains("\"scene\":\"Gameplay\"", replayedDump);
        // Still rolling at the end, so the comparison covers where the driving took the truck.
        var speed = System.Text.Json.JsonDocument.Parse(replayedDump).RootElement.GetProperty("vehicle").GetProperty("speedKmh").GetDouble();
        Assert.True(speed > 5, $"the truck stands still ({speed} km/h)");
    }

    /// <summary>Records a session from its start to a level's opening, then what <paramref name="act"/> does; replays it and answers both dumps.</summary>
    (string recorded, string replayed, string text) RecordAndReplay(Action<Player> act)
    {
        TestGame.ResetStatics();
        // Exactly eight hex digits, the length Strip expects for this part of the path. With
        // another length the folder names would stay in the dumps and the comparison would fail.
        string run = Guid.NewGuid().ToString("N")[..8];
        string recording = Path.Combine(root, run + ".script");
        string recordedDump;
        using (var host = Host(run + "/player"))
        {
            host.Prefs.SetInt("mode2", 1);
            host.Prefs.SetInt("Level1", 1);
            var recorder = SessionRecorder.Create(host.Runtime, recording, Console.Error)!;
            var p = new Player(host, recorder);
            recorder.Begin();
            host.Start();
            p.Run(2.6);
            p.Click("AgreeConsent");
            p.Run(3);
            act(p);
            recorder.End();
            // The time given is the number of frames run, skipped ones included, times the frame
            // length.
            recordedDump = DumpWriter.Write(host.Runtime, p.Frames * ScriptSession.FrameSeconds, host.Runtime.Time.frameCount);
            recorder.Dispose();
        }
        var text = File.ReadAllText(recording);
        TestGame.ResetStatics();
        using var replay = Host(run + "/replay");
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = new ScriptSession(replay, new HeadlessDriver(replay.Runtime), output).Run(new StringReader(text), errors);
        Assert.True(code == 0, errors.ToString());
        return (Strip(recordedDump), Strip(output.ToString().Trim().Split('\n').Last()), text);
    }

    [Fact]
    public void A_skip_by_Enter_and_by_the_Skip_button_replays_to_the_same_dump()
    {
        // Each way of skipping is recorded and replayed as a full session of its own.
        foreach (var skipWithEnter in new[] { true, false })
        {
            var (recorded, replayed, text) = RecordAndReplay(p =>
            {
                p.Click("Accept");
                p.Run(5.2);
                p.Click("play");
                p.Run(0.5);
                p.Click("driving");
                p.Run(0.5);
                p.Click("SelectVehicle");
                p.Run(0.5);
                p.Click("SelectLevel", 2);
                p.Run(4.5);
                // Makes sure there is something to skip at this moment; otherwise the input below
                // would have no effect and the dumps could match without testing a skip.
                Assert.True(FastForward.Of(p.Runtime).Holding);
                if (skipWithEnter)
                {
                    p.Keys.Add(Key.Enter);
                    p.Run(0.1);
                    p.Keys.Clear();
                }
                else p.Click("Skip");
                p.Run(1);
            });
            // The script keeps the two ways apart: Enter is recorded as a key, the click as a
            // press of the button.
            Assert.Contains(skipWithEnter ? "key Enter down" : "press Skip", text);
            Assert.Equal(recorded, replayed);
            Assert.Contains("\"GameManager.rcc_cam\":{\"active\":true", replayed);
        }
    }

    [Fact]
    public void A_recording_of_opening_the_garage_replays_to_the_same_dump()
    {
        var (recorded, replayed, text) = RecordAndReplay(p =>
        {
            p.Click("Accept");
            p.Run(5.2);
            p.Click("Garadge");
            p.Run(1);
        });
        Assert.Contains("pointer down", text);
        Assert.Contains("press Garadge", text);
        Assert.Contains("\"scene\":\"Garadge\"", replayed);
        // Equal dumps alone could mean that both runs missed the garage, so the scene is checked
        // as well.
        Assert.Equal(recorded, replayed);
    }

    /// <summary>The log names the data folder, which differs between the two runs.</summary>
    static string Strip(string dump) => System.Text.RegularExpressions.Regex.Replace(dump, "drover-record-[0-9a-f]+/([0-9a-f]{8}/)?(player|replay)", "DIR");
}
