namespace Drover.Host.Scripting;

/// <summary>Where one drawn frame's time went, in milliseconds, and what it allocated on the main thread.</summary>
public struct FrameReport
{
    /// <summary>From the last frame's hand-over to the display to this one's: what a player sees as the frame's length.</summary>
    public double IntervalMs;
    /// <summary>The same from the end of one swap to the end of the next, the display's own copying included.</summary>
    public double SwappedIntervalMs;
    /// <summary>The runtime's own frame: scripts, physics, timers.</summary>
    public double RuntimeMs;
    /// <summary>Telling the sound mixer what plays.</summary>
    public double AudioMs;
    /// <summary>Sending the 3D view, with any uploads of things just shown.</summary>
    public double SceneMs;
    public double UiMs;
    /// <summary>The graphics driver finishing the picture.</summary>
    public double FinishMs;
    /// <summary>Waiting for the frame's due time.</summary>
    public double WaitMs;
    /// <summary>Handing the picture to the display, and reading input.</summary>
    public double SwapMs;
    public long Bytes;
    /// <summary>Garbage collections during the frame.</summary>
    public int Collections;
    /// <summary>The 3D view's internal resolution against the window's, in each direction.</summary>
    public float ViewScale;
    /// <summary>Whether the 3D view left out its costliest effects.</summary>
    public bool ViewLean;
}
