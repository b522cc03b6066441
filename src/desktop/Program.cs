using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Raylib;
using Engine.Storage;
using Engine.Time;

namespace Tumblewise.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The data folder, the log and the window title are named after the game.
        AppIdentity.Current = new AppIdentity("tumblewise", "Tumblewise");
        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            // One line: the usage text would bury what was wrong.
            Console.Error.WriteLine($"tumblewise: {e.Message} (--help lists the options)");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (string.Equals(options.Gallery, "list", StringComparison.OrdinalIgnoreCase))
        {
            foreach (var name in GalleryApps.Names) Console.WriteLine(name);
            return 0;
        }
        Log.AddSink(new ConsoleWarningSink());
        // Kept for the in-game log viewer.
        LogHistory.Install();
        if (options.Language is { } lang) Tumblewise.LanguageOption.Apply(lang);
        if (options.Soak is { } levels && !options.SoakChild) return SoakRunner.Run(options, levels);
        try { return Run(options); }
        catch (Exception e)
        {
            Log.Exception("Desktop", e, "fatal");
            Console.Error.WriteLine($"tumblewise: stopped by an unexpected error: {e.Message} (details in the log)");
            return 1;
        }
    }

    private static IDesktopApp ChooseApp(CommandLine options)
    {
        if (options.Gallery is { } g)
            return GalleryApps.Find(g) ?? throw new CommandLineException($"unknown gallery '{g}' (known: {string.Join(", ", GalleryApps.Names)})");
        if (options.Demo) return new DemoApp();
        return new GameApp();
    }

    private static int Run(CommandLine options)
    {
        if (options.VerifyLevels is not null)
        {
            // The same text measurer as the window, so labels lay out alike.
            Engine.UI.TextMeasure.Measurer = new RaylibTextMeasurer();
            return VerifyLevels.Run(options);
        }

        IDesktopApp app;
        try { app = ChooseApp(options); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"tumblewise: {e.Message}");
            return 2;
        }

        // Without a display the window library would crash; say what to do instead.
        if (!options.Headless && DisplayProbe.WhyNoDisplay() is { } noDisplay)
        {
            Console.Error.WriteLine($"tumblewise: {noDisplay}; run with --headless, or under a virtual display: xvfb-run ./tumblewise");
            return 2;
        }
        // A missing system library is one line naming it, not the runtime's exception from deep inside.
        if (!options.Headless && NativeProbe.WhyNoWindowLibraries() is { } noLibrary)
        {
            Console.Error.WriteLine($"tumblewise: {noLibrary}");
            return 2;
        }

        // A gallery seeds its stores with made-up cash, skins and cards: without --data-dir it gets a
        // folder of its own, so a player's progress is never touched by looking at a view.
        string? scratch = options.DataDir is null && options.Gallery is not null
            ? Directory.CreateTempSubdirectory("tumblewise-gallery-").FullName
            : null;
        // One game per data folder: two would each write their own progress over the other's.
        var dataDir = options.DataDir ?? scratch ?? DataPaths.DefaultDataDirectory();
        DataFolderLock? folderLock;
        try { folderLock = DataFolderLock.TryAcquire(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tumblewise: the data folder '{dataDir}' cannot be used: {e.Message}");
            return 1;
        }
        using var heldLock = folderLock;
        if (folderLock is null)
        {
            Console.Error.WriteLine($"tumblewise: the game is already running with the data folder '{dataDir}'; close it first, or choose another folder with --data-dir");
            return 3;
        }
        // An error nobody handles, on any thread, leaves a report the next start tells the player about.
        UnhandledExceptionEventHandler onUnhandled = (_, e) =>
        {
            if (e.ExceptionObject is Exception error) ReportCrash(dataDir, error);
        };
        AppDomain.CurrentDomain.UnhandledException += onUnhandled;
        try { return RunInFolder(options, app, dataDir, scratch, folderLock); }
        catch (WindowOpenException e)
        {
            Console.Error.WriteLine($"tumblewise: {e.Message}");
            return 2;
        }
        catch (Exception e)
        {
            ReportCrash(dataDir, e);
            return 1;
        }
        finally { AppDomain.CurrentDomain.UnhandledException -= onUnhandled; }
    }

    private static void ReportCrash(string dataDir, Exception error)
    {
        Log.Exception("Desktop", error, "fatal");
        var report = CrashReport.Write(dataDir, error);
        Console.Error.WriteLine(report is null
            ? $"tumblewise: stopped by an unexpected error: {error.Message} (details in the log)"
            : $"tumblewise: stopped by an unexpected error: {error.Message}; crash report: {report}");
    }

    private static int RunInFolder(CommandLine options, IDesktopApp app, string dataDir, string? scratch, DataFolderLock heldLock)
    {
        // Headless, a start-up that cannot go on is one line; the window shows it in the player's language.
        if (options.Headless && app is GameApp && GameApp.ProblemBeforeStart(dataDir) is { } problem)
        {
            Console.Error.WriteLine($"tumblewise: the game cannot start: {problem}");
            return 1;
        }

        RaylibWindowHost? window = null;
        RaylibAudioBackend? audio = null;
        ManualClockSource? manualClock = null;
        if (!options.Headless)
        {
            window = new RaylibWindowHost(new RaylibWindowOptions
            {
                Width = options.Width,
                Height = options.Height,
                Fullscreen = options.Fullscreen,
                // The window comes back where the player left it; --size still decides the size.
                PlacementFile = Path.Combine(dataDir, WindowPlacement.FileName),
                KeepSavedSize = !options.Arguments.Contains("--size"),
            });
            audio = new RaylibAudioBackend();
            window.Audio = audio;
        }
        else
        {
#pragma warning disable RS0030 // a headless run starts its manual clock at the wall time, then owns it
            manualClock = new ManualClockSource(DateTime.UtcNow);
#pragma warning restore RS0030
            // The window measures text with the real shaper; headless runs do too, so layouts agree.
            Engine.UI.TextMeasure.Measurer = new RaylibTextMeasurer();
        }

        // A capture mixes what plays into a file, with or without a sound device behind it.
        Engine.Audio.CapturingAudioBackend? capture = null;
        if (options.AudioCapture is { } wav)
        {
            try { capture = new Engine.Audio.CapturingAudioBackend(wav, audio); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"tumblewise: --audio-capture cannot write '{wav}': {e.Message}");
                return 2;
            }
        }
        using var heldCapture = capture;

        var world = EngineHost.Create(new EngineHostOptions
        {
            Clock = manualClock,
            Seed = options.Seed,
            DataDirectory = dataDir,
            Input = window is null ? new ManualInputBackend() : window.Input,
            Audio = (Engine.Audio.IAudioBackend?)capture ?? audio,
        });

        if (options.Threads is { } threads && world.GetSystem<Engine.Physics.PhysicsSystem>() is { } physics) physics.Threads = threads;

        // Nobody clicks an advert's close button in a headless or autoplayed run, or in the render
        // bench (an advert over the level when its balls run out would be measured instead of it).
        var ads = options.Ads ?? (options.Headless || options.Autoplay || options.Gallery == "render-bench" ? DesktopAdsMode.Watched : DesktopAdsMode.Show);
        var host = DesktopHost.Install(world, new DesktopHostOptions
        {
            Ads = ads,
            Organic = options.Organic,
            Country = options.Country,
            DeviceSeed = options.SeedGiven ? options.Seed : null,
            // The advert gallery holds its video long enough for a person, or a screenshot, to look at it.
            VideoSeconds = string.Equals(options.Gallery, "ad", StringComparison.OrdinalIgnoreCase) ? 30f : 5f,
        });

        if (options.CrashAtFrame is { } crashAt) world.AddSystem(new CrashAtFrame(crashAt));

        // A request to stop (SIGTERM, Ctrl+C) ends the loop the same way as closing the window; a loop
        // that does not return within seconds (a hung frame) is ended by the watchdog.
        using var watchdog = new QuitWatchdog(TimeSpan.FromSeconds(4));
        void StopRequested(PosixSignalContext ctx)
        {
            ctx.Cancel = true;
            world.MainThread.Post(world.RequestQuit);
            watchdog.Arm();
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopRequested);
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopRequested);

        int frames = 0;
        BackendLink? backend = null;
        try
        {
            if (app.NeedsBackend)
            {
                try { backend = BackendLink.ConnectAsync(options.Backend, options.AbAnswers, options.AbAllOn, dataDir).GetAwaiter().GetResult(); }
                catch (CommandLineException e)
                {
                    Console.Error.WriteLine($"tumblewise: {e.Message}");
                    return 2;
                }
                EventSender.Attach(world, host);
            }
            if (window is not null)
            {
                window.Open();
                if (Engine.Resources.ResourceStore.FindDefaultRoot() is { } content)
                    WindowIcon.Set(Path.Combine(content, "Icon", "tumblewise_64.png"));
                world.AddSystem(new RaylibRenderer(window));
                app.Start(world, options);
                if (options.Screenshot is { } shot)
                {
                    if (options.ScreenshotOnView is { } viewName) window.TakeScreenshotWhen(shot, ViewOpenedFlag(viewName));
                    else if (options.ScreenshotOnLog is { } text) window.TakeScreenshotOnLog(shot, text);
                    else if (options.ScreenshotSeconds is { } seconds) window.TakeScreenshotAfter(shot, seconds);
                    else window.TakeScreenshot(shot, options.ScreenshotFrame);
                }
                // A screenshot ends the run once taken; --frames still bounds a run that waits for one.
                int? stopAt = options.Frames;
                window.Run(world, () => (options.Screenshot is not null && !window.ScreenshotsPending) || (stopAt is { } n && window.FramesDrawn >= n));
                frames = (int)window.FramesDrawn;
            }
            else
            {
                app.Start(world, options);
                var runner = new HeadlessRunner(world, manualClock!);
                int limit = options.Frames ?? int.MaxValue;
                while (runner.FramesRun < limit && !world.QuitRequested) runner.Frame();
                frames = runner.FramesRun;
                Console.WriteLine(app.Summary(world, frames));
            }
        }
        finally
        {
            world.RequestQuit();
            EngineHost.Shutdown(world);
            capture?.Dispose();
            window?.Dispose();
            backend?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            heldLock.Dispose();
            if (scratch is not null)
            {
                try { Directory.Delete(scratch, true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Desktop", $"could not remove the gallery's scratch folder: {e.Message}"); }
            }
        }
        return app.ExitCode;
    }

    /// <summary>A question that answers true once the view named <paramref name="viewName"/> has finished opening.</summary>
    private static Func<bool> ViewOpenedFlag(string viewName)
    {
        bool opened = false;
        Common.GameCore.UIMgr.ViewOpened += view =>
        {
            if (string.Equals(view.GetType().Name, viewName, StringComparison.Ordinal)) opened = true;
        };
        return () => opened;
    }
}

/// <summary>Warnings and errors also go to the terminal, briefly; the log file has everything.</summary>
internal sealed class ConsoleWarningSink : ILogSink
{
    public void Write(LogLevel level, string channel, string message)
    {
        if (level < LogLevel.Warning) return;
        var first = message.Split('\n')[0];
        Console.Error.WriteLine($"tumblewise: {level.ToString().ToLowerInvariant()}: [{channel}] {first}");
    }
}
