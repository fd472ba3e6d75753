using Drover.Engine;
using Drover.Game;
using Drover.Game.Scenes;

namespace Drover.Host;

/// <summary>Builds a runtime the way the game runs it: data folder, log, store, device facts and the game's rooms.</summary>
public sealed class GameHost : IDisposable
{
    public const string LockFileName = "drover.lock";

    FileStream? folderLock;

    GameHost(Runtime runtime, GameLog log, string dataDir, IPreferenceStore prefs)
    {
        Runtime = runtime;
        Log = log;
        DataDirectory = dataDir;
        Prefs = prefs;
    }

    public Runtime Runtime { get; }
    public GameLog Log { get; }
    public string DataDirectory { get; }
    public IPreferenceStore Prefs { get; }

    /// <summary>The user's data folder by the OS's convention (XDG data home on Linux).</summary>
    public static string DefaultDataDirectory()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(xdg, "drover");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Drover");
    }

    /// <summary>The host; <paramref name="whenLocked"/> runs once the data folder is this process's (never when it is in use).</summary>
    /// <param name="noteCompiledCode">Whether to note the code compiled just in time in the data folder (see <see cref="CompileAheadFrom"/>).</param>
    public static GameHost Create(HostOptions options, bool keepRecentLog, IUrlOpener? opener, Action? whenLocked = null, bool noteCompiledCode = false)
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? DefaultDataDirectory());
        var folderLock = LockDataFolder(dataDir);
        StartTimeline.Mark("data folder locked");
        string? profileNote = noteCompiledCode && folderLock is not null ? CompileAheadFrom(dataDir) : null;
        whenLocked?.Invoke();
        var log = new GameLog(Path.Combine(dataDir, "logs", "drover.log")) { KeepRecent = keepRecentLog };
        if (profileNote is not null) log.Error(profileNote);
        var prefs = SqlitePreferenceStore.Open(dataDir, log);
        StartTimeline.Mark("store checked");
        var device = DeviceInfo.FromMachine();
        if (options.MemoryMb is int mb) device.MemoryMb = mb;
        if (options.Offline) device.InternetReachable = false;
        var runtime = new Runtime(new RuntimeOptions { Log = log, Prefs = prefs, Device = device, UrlOpener = opener, DataDirectory = dataDir });
        StartTimeline.Mark("runtime made");
        GameSetup.Configure(runtime, options.Game);
        Scripting.RunKeeper.Configure(runtime, dataDir);
        Scripting.ReplayCommands.Register(runtime);
        return new GameHost(runtime, log, dataDir, prefs) { folderLock = folderLock, PrepareLevelsAhead = !options.Headless };
    }

    /// <summary>
    /// Holds the data folder for this process (an OS lock, gone with the process), so two copies of the game never
    /// write the same progress. A folder that cannot hold the lock file cannot be written by either copy anyway.
    /// </summary>
    static FileStream? LockDataFolder(string dataDir)
    {
        string lockPath = Path.Combine(dataDir, LockFileName);
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        // A folder nobody can write is only read (the store says so): there is nothing to keep two copies from.
        if (!SafeFile.CanWriteFolder(dataDir)) return null;
        var facts = SafeFile.Inspect(lockPath);
        if (facts.Kind is not (FileKind.Missing or FileKind.Regular)) throw new DataFolderInUseException(dataDir, $"the lock file {lockPath} is {facts.KindName}, so one game per data folder cannot be kept; remove it, or start with a different --data-dir");
        FileStream held;
        try { held = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException) && File.Exists(lockPath) && IsHeldElsewhere(dataDir))
        {
            throw new DataFolderInUseException(dataDir, Holder(lockPath) is int pid
                ? $"another copy of the game is using the data folder {dataDir} (process {pid}); close it first, or start with a different --data-dir"
                : $"another program holds the lock file {lockPath}; close it first, or start with a different --data-dir");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string cause = SafeFile.Inspect(lockPath).Immutable ? "it is marked immutable" : e is UnauthorizedAccessException ? "it is read-only" : e.Message;
            throw new DataFolderInUseException(dataDir, $"the lock file {lockPath} cannot be taken ({cause}), so one game per data folder cannot be kept; fix or remove it, or start with a different --data-dir");
        }
        // Who holds the folder, for a second copy to name.
        try
        {
            held.SetLength(0);
            held.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            held.Flush();
        }
        catch (IOException) { }
        return held;
    }

    /// <summary>The process named in the lock file, when it is alive and is this game.</summary>
    static int? Holder(string lockPath)
    {
        var text = SafeFile.ReadAllText(lockPath, 64, out _);
        if (!int.TryParse(text?.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid) || pid <= 0) return null;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            var cmdline = OperatingSystem.IsLinux() ? SafeFile.ReadAllText($"/proc/{pid}/cmdline", 1 << 16, out _) ?? "" : p.ProcessName;
            return cmdline.Contains("Drover", StringComparison.Ordinal) ? pid : null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return null; }
    }

    /// <summary>
    /// Notes the code this process compiles just in time in a folder, and compiles what the last process noted there
    /// on a spare core from now on: a published build carries no precompiled code for the library's collections
    /// over the game's own value types, which a level's first load would otherwise compile as it goes.
    /// </summary>
    /// <returns>A line to log when the note found there was not a file the runtime can read (it is moved aside).</returns>
    public static string? CompileAheadFrom(string folder)
    {
        // The runtime reads the whole note at start and writes it at exit: a pipe there would stop the game.
        string profile = Path.Combine(folder, ProfileFileName);
        var facts = SafeFile.Inspect(profile);
        string? note = null;
        if (facts.Kind != FileKind.Missing && (facts.Kind != FileKind.Regular || facts.Size > MaxProfileBytes))
        {
            string what = facts.Kind == FileKind.Regular ? $"larger than {SafeFile.SizeText(MaxProfileBytes)}" : facts.KindName;
            try
            {
                string? aside = SafeFile.SetAside(profile);
                if (facts.Kind == FileKind.Regular) File.Move(profile, aside = $"{profile}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}");
                if (aside is null) return $"the compiled-code note {profile} is {what}; code is compiled as it is first used";
                note = $"the compiled-code note {profile} was {what}; moved it to {aside}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"the compiled-code note {profile} is {what} and cannot be moved aside ({e.Message}); code is compiled as it is first used";
            }
        }
        if (SafeFile.Inspect(profile).Kind is not (FileKind.Missing or FileKind.Regular)) return note;
        System.Runtime.ProfileOptimization.SetProfileRoot(folder);
        System.Runtime.ProfileOptimization.StartProfile(ProfileFileName);
        return note;
    }

    public const string ProfileFileName = "compiled.jitprofile";

    /// <summary>The note of a whole session is about 70 KB.</summary>
    public const long MaxProfileBytes = 4 << 20;

    static bool IsHeldElsewhere(string dataDir)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(dataDir, LockFileName), FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return true; }
    }

    /// <summary>
    /// Whether the world's textures and models are made from the first presented frame on (by the window, so that
    /// their worker does not compete with that frame) rather than from <see cref="Start"/>.
    /// </summary>
    public bool WorldAssetsAfterFirstFrame { get; set; }

    /// <summary>
    /// Whether the world assets' worker also prepares every level while the splash and menus run (the window does);
    /// a headless run, which has no splash to wait out, works out each level at its first load instead.
    /// </summary>
    public bool PrepareLevelsAhead { get; set; }

    /// <summary>The world's textures, models and levels prepared ahead, made on a worker; the splash waits for them.</summary>
    public WorldAssets Assets => WorldAssets.Of(Runtime);

    /// <summary>
    /// Starts making the world assets (once): with <see cref="PrepareLevelsAhead"/>, the levels the store lets the
    /// player open are worked out too.
    /// </summary>
    public Task StartWorldAssets() => Assets.Start(PrepareLevelsAhead ? LevelPreparation.Openable(Prefs) : null);

    /// <summary>Registers the scenes and asks for the splash; it opens on the next frame.</summary>
    public void Start()
    {
        if (!WorldAssetsAfterFirstFrame) StartWorldAssets();
        SceneCatalog.Boot(Runtime);
        StartTimeline.Mark("game started");
    }

    /// <summary>A host around a runtime of its own that owns no data folder (a replay's).</summary>
    internal static GameHost Detached(Runtime runtime, GameLog log, IPreferenceStore prefs) => new(runtime, log, "", prefs);

    /// <summary>Registers the scenes and asks for one of them (a replay opens its level so); it opens on the next frame.</summary>
    public void StartInto(string scene)
    {
        if (!WorldAssetsAfterFirstFrame) StartWorldAssets();
        Runtime.Scenes.Register(SceneCatalog.All);
        Runtime.Scenes.LoadScene(scene);
    }

    public void Dispose()
    {
        (Prefs as IDisposable)?.Dispose();
        Log.Dispose();
        folderLock?.Dispose();
    }
}

/// <summary>Another copy of the game holds the data folder.</summary>
public sealed class DataFolderInUseException(string dataDir, string? why = null)
    : Exception(why ?? $"another copy of the game is using the data folder {dataDir}; close it first, or start with a different --data-dir")
{
    public string DataDirectory { get; } = dataDir;
}

/// <summary>Opens links with the desktop's opener, with the address as a plain argument (never through a shell).</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        string? tool = OperatingSystem.IsLinux() ? "xdg-open" : OperatingSystem.IsMacOS() ? "open" : null;
        if (tool is null) return;
        var psi = new System.Diagnostics.ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(address.AbsoluteUri);
        try { System.Diagnostics.Process.Start(psi)?.Dispose(); }
        catch (System.ComponentModel.Win32Exception) { /* no desktop opener installed */ }
    }
}
