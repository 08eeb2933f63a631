using System.Diagnostics;
using Seamwright.Art;
using Seamwright.Desktop.Audio;
using Seamwright.Desktop.CommandLine;
using Seamwright.Desktop.Services;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;
using Seamwright.Game;

namespace Seamwright.Desktop.Host;

/// <summary>Runs the game from the command line: builds the services, starts the first scene and steps frames until an exit condition.</summary>
public static class GameHost
{
    public const int ExitDone = 0, ExitFailed = 1, ExitUsage = 2, ExitAutoplayTimeout = 3;

    public static int Run(string[] args)
    {
        Options options;
        InputScript? script = null;
        try
        {
            options = OptionParser.Parse(args);
            if (options.Help)
            {
                Console.Out.WriteLine(OptionParser.Usage);
                return ExitDone;
            }
            if (options.Version)
            {
                Console.Out.WriteLine(GameVersion.Text);
                return ExitDone;
            }
            if (options.SoundReport != null) return WriteSoundReport(options.SoundReport);
            if (options.Headless && options.Screenshot != null) throw new UsageException("--screenshot needs the window (leave out --headless)");
            // found out now rather than after the whole run
            CheckWritable("--screenshot", options.Screenshot);
            CheckWritable("--inspect", options.Inspect);
            CheckWritable("--log-file", options.LogFile);
            CheckStoreFile(options.PrefsFile);
            if (options.InputScript != null) script = ReadScript(options.InputScript);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("seamwright: " + e.Message);
            Console.Error.WriteLine(OptionParser.Usage);
            return ExitUsage;
        }

        try
        {
            return Play(options, script);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("seamwright: " + e.Message);
            Console.Error.WriteLine(OptionParser.Usage);
            return ExitUsage;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("seamwright: the game failed: " + e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" "));
            if (DeveloperTrace.Stack) Console.Error.WriteLine(e);
            return ExitFailed;
        }
    }

    private static int WriteSoundReport(string directory)
    {
        try
        {
            SoundReport.Write(SoundBank.Render(), directory, Console.Out);
            return ExitDone;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"seamwright: cannot write the sound report to '{directory}': {e.Message.ReplaceLineEndings(" ")}");
            return ExitFailed;
        }
    }

    private static int Play(Options o, InputScript? script)
    {
        var started = Stopwatch.StartNew();
        StartTrace.Mark("main");
        // from the start, so that what start-up allocates is counted too
        using var gcTrace = DeveloperTrace.Gc ? new GcTrace(Console.Error) : null;
        // first, so that a signal during start-up too ends the run through its saving exit
        using var signals = new StopSignals();
        // before the services' threads start and before GL loads, where the driver reads it
        string? shaderCacheOff = o.Headless ? null : Window.ShaderCache.KeepFromFullDisk();
        using var host = HostServices.Build(o);
        if (shaderCacheOff != null) host.Services.Log.Write(shaderCacheOff);
        var runtime = host.Runtime;

        var refused = GameSetup.Begin(runtime, GameSettingsFrom(o));
        host.AttachLayers();
        string startScene = o.Gallery ? Game.Gallery.ArtGalleryScene.SceneName : o.Scene ?? GameSetup.FirstScene(runtime);
        if (!runtime.Scenes.IsRegistered(startScene)) throw new UsageException($"unknown scene '{startScene}'");
        if (refused != null) throw new UsageException(refused);
        if (o.Autoplay && o.Level is { } wanted && GameSetup.LockedFor(startScene, wanted, host.Services.Preferences) is { } locked)
            throw new UsageException(locked);

        var loop = new RunLoop(o, host, script, startScene, gcTrace, started, signals);
        if (!loop.CanStart) return ExitAutoplayTimeout;
        int exit = loop.Run();
        return RunReport.Write(o, host, loop, gcTrace, started, exit);
    }

    private static GameSettings GameSettingsFrom(Options o) => new()
    {
        Language = o.Lang ?? Game.Flow.GrownUpTexts.FromEnvironment(Environment.GetEnvironmentVariable),
        StoreBase = o.StoreUrl,
        PromoUrl = o.PromoUrl,
        Level = o.Level,
        States = o.States,
    };

    /// <summary>Refuses a store path where something other than a regular file is: the game would never write there.</summary>
    private static void CheckStoreFile(string? path)
    {
        if (path == null) return;
        EntryKind kind;
        try { kind = OwnFile.KindOf(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException) { throw new UsageException($"--prefs-file cannot use '{path}': {e.Message.TrimEnd('.')}"); }
        if (!OwnFile.IsOurs(kind))
            throw new UsageException($"--prefs-file '{path}' is {OwnFile.Describe(kind)}, not a preferences file: it is left as it is");
    }

    /// <summary>The longest input script read: a long scripted session is a few hundred kilobytes.</summary>
    public const int MaxScriptBytes = 4 << 20;

    // a regular file of bounded size only: /dev/zero would be read until memory ran out, a FIFO waited on for ever
    private static InputScript ReadScript(string path)
    {
        switch (SmallFile.TryRead(path, MaxScriptBytes, out var bytes, out var problem))
        {
            case SmallFileRead.Read: break;
            case SmallFileRead.Missing: throw new UsageException($"cannot read input script '{path}': there is no such file");
            case SmallFileRead.TooLarge: throw new UsageException($"cannot read input script '{path}': larger than {MaxScriptBytes >> 20} MB");
            default: throw new UsageException($"cannot read input script '{path}': {problem}");
        }
        try { return InputScript.Parse(System.Text.Encoding.UTF8.GetString(bytes), path); }
        catch (FormatException e) { throw new UsageException(e.Message); }
    }

    /// <summary>
    /// Refuses an output file that cannot be written: its folder cannot be made, it is not a regular file (a folder, a
    /// device such as /dev/full, a FIFO that would wait for a reader), it lies in the kernel's own files (/proc, /sys),
    /// it may not be opened for writing, or its disk is full.
    /// </summary>
    private static void CheckWritable(string option, string? path)
    {
        if (path == null) return;
        try
        {
            string full = Path.GetFullPath(path);
            var kind = PlainFile.KindOf(full, followLinks: true);
            if (kind == EntryKind.Folder) throw new IOException("it is a folder");
            if (kind is EntryKind.Fifo or EntryKind.Device or EntryKind.Socket) throw new IOException("it is not a regular file");
            string? dir = Path.GetDirectoryName(full);
            if (FileSystems.IsKernels(kind == EntryKind.Regular ? full : FileSystems.NearestFolder(full) ?? full))
                throw new IOException("it lies in the system's own files");
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (FileSystems.Of(dir ?? full) is { FreeBytes: 0 }) throw new IOException("its disk is full");
            bool existed = kind == EntryKind.Regular;
            // opened without truncating, so that an existing file is left as it was
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"{option} cannot write '{path}': {e.Message.TrimEnd('.')}");
        }
    }
}

/// <summary>Where frames go: a window, or nowhere (headless).</summary>
internal interface IHostSurface : IDisposable
{
    int Width { get; }
    int Height { get; }
    IRenderer Renderer { get; }
    IAudio Audio { get; }
    /// <summary>Feeds window size and input into the run; false when the window was closed.</summary>
    bool Poll(Runtime runtime);
    void BeginFrame();
    /// <summary>After the frame's work: window chrome such as the cursor.</summary>
    void AfterWork(Runtime runtime);
    /// <summary>Shows the frame (the swap), without waiting for the next one.</summary>
    void Present();
    /// <summary>Waits until the next frame is due (a window keeps to 60 a second) and reads the window's state for it.</summary>
    void WaitForNextFrame();
    bool TakeScreenshot(string path);
}

internal sealed class HeadlessSurface(int width, int height) : IHostSurface
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public IRenderer Renderer { get; } = new NullRenderer();
    public IAudio Audio { get; } = new SilentAudio(record: false);
    public bool Poll(Runtime runtime) => true;
    public void BeginFrame() { }
    public void AfterWork(Runtime runtime) { }
    public void Present() { }
    public void WaitForNextFrame() { }
    public bool TakeScreenshot(string path) => false;
    public void Dispose() { }

    /// <summary>Without a fixed step, headless frames keep to 60 per second of real time.</summary>
    public static void Pace(Stopwatch clock, double frameStart)
    {
        double wait = frameStart + 1.0 / 60 - clock.Elapsed.TotalSeconds;
        if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }
}

