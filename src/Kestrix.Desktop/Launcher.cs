using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Raylib;
using Kestrix.Engine.Storage;
using Kestrix.Game;

namespace Kestrix.Desktop
{
    internal static class Launcher
    {
        /// <summary>
        /// Everything after the quit signals and the native libraries' check: options, the other files and the content,
        /// the data folder, the run. A window run asks for its window before it waits for the checks (the window system
        /// and GL take most of the time to a window); every other run checks first.
        /// </summary>
        public static int Start(string[] args, InstallCheck install)
        {
            var outcome = LaunchOptions.Parse(args, out var options);
            if (outcome == LaunchOptions.Outcome.Run && !options.Headless && options.Host.DataDir.Length > 0)
                return RunWindow(options, install);
            if (install.Wait() is { } damaged)
            {
                Console.Error.WriteLine(damaged);
                return 1;
            }
            switch (outcome)
            {
                case LaunchOptions.Outcome.Help:
                    LaunchOptions.PrintHelp();
                    return 0;
                case LaunchOptions.Outcome.Error:
                    Console.Error.WriteLine(options.Error);
                    return 2;
            }

            var host = options.Host;
            if (host.DataDir.Length == 0)
            {
                Console.Error.WriteLine(HostOptions.NoDefaultDataDir());
                return 1;
            }
            if (ContentProblem(options) is { } problem)
            {
                Console.Error.WriteLine(problem);
                return 2;
            }
            if (QuitSignals.Asked) return 0;
            return InDataFolder(host.DataDir, () => RunHeadless(options));
        }

        /// <summary>The files' and the content's verdict: the line that stops the start and its exit code, or null.</summary>
        private static (string Line, int Code)? Checks(LaunchOptions options, InstallCheck install)
        {
            if (install.Wait() is { } damaged) return (damaged, 1);
            if (ContentProblem(options) is { } problem) return (problem, 2);
            return null;
        }

        /// <summary>Claims the data folder and runs <paramref name="run"/> in it; a folder the game cannot use, or a crash, ends it with one line.</summary>
        private static int InDataFolder(string dataDir, Func<int> run)
        {
            DataFolder folder;
            try
            {
                folder = DataFolder.Claim(dataDir, Prefs.FileName, Log.FileName, Log.FileName + ".1", WindowPlacement.FileName);
            }
            catch (DataFolderException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }

            using (folder)
            {
                try
                {
                    return run();
                }
                catch (DataFolderException e)
                {
                    return Refuse(e.Message);
                }
                catch (Exception e)
                {
                    return CrashReport.Write(e, dataDir);
                }
            }
        }

        /// <summary>One line for content the game cannot start on, or null.</summary>
        public static string? ContentProblem(LaunchOptions options)
        {
            string dir = options.Host.ContentDir;
            if (options.Scene == null)
                return GameBoot.CheckContent(dir, options.Game) is { } problem ? "kestrix: " + problem : null;
            return Directory.Exists(dir) ? null : $"kestrix: {dir}: content folder not found";
        }

        /// <summary>A data folder that turned out unusable once the game began: one line on stderr and in the log, exit 1.</summary>
        public static int Refuse(string line)
        {
            Log.Console = true;
            Log.Error(line);
            Log.Close();
            return 1;
        }

        /// <summary>0, or 1 when the last save failed: the line that said so was printed when it first failed.</summary>
        private static int QuitCode() => Prefs.IsDirty ? 1 : 0;

        /// <summary>Lines of the log kept in memory in a run of the game, where only tests would read them (the file has them all).</summary>
        private const int PlayerRecentLines = 200;

        public static int RunHeadless(LaunchOptions options)
        {
            var o = options.Host;
            int code = 0;
            using (var host = new HeadlessHost(o.DataDir, o.ContentDir, 1f / 60f, o.Width, o.Height, o.Seed, logToConsole: true, failOnErrors: false, verbose: o.Verbose))
            {
                QuitSignals.KeepAsked();
                StartupMarker.Install();
                Log.RecentLines = PlayerRecentLines;
                StartScene(options);
                int frames = 0;
                while ((o.Frames == 0 || frames < o.Frames) && !Application.QuitRequested)
                {
                    host.Step();
                    frames++;
                }
                if (options.DumpLayout is { } dump && !WriteLayout(dump)) code = 1;
                Log.Info($"quit after {frames} frames");
            }
            // Disposing the host ran the quit: the last save and the analytics flush.
            return code != 0 ? code : QuitCode();
        }

        /// <summary>
        /// The window is asked for while the other files and the content are checked on a worker thread. Its lines
        /// wait for the log, which opens only once the checks and the data folder pass: a refused start leaves the
        /// data folder as it was, as every refused start does.
        /// </summary>
        public static int RunWindow(LaunchOptions options, InstallCheck install)
        {
            var o = options.Host;
            StaticReset.ResetAll();
            QuitSignals.KeepAsked();
            Log.RecentLines = PlayerRecentLines;
            Log.Console = o.LogToConsole;
            Log.Verbose = o.Verbose;
            Log.Hold();
            var checks = Task.Run(() => Checks(options, install));

            RaylibWindow? window = null;
            string? noWindow = null;
            try
            {
                window = new RaylibWindow(Settings(options));
            }
            catch (InvalidOperationException e)
            {
                noWindow = e.Message;
            }
            using (window)
            {
                if (checks.GetAwaiter().GetResult() is { } refused)
                {
                    Console.Error.WriteLine(refused.Line);
                    return refused.Code;
                }
                if (QuitSignals.Asked) return 0;
                return InDataFolder(o.DataDir, () => PlayInWindow(options, window, noWindow));
            }
        }

        private static int PlayInWindow(LaunchOptions options, RaylibWindow? opened, string? noWindow)
        {
            var o = options.Host;
            Log.Open(o.DataDir);
            Prefs.Open(o.DataDir);
            Application.DataPath = o.DataDir;
            Resources.SetContentRoot(o.ContentDir);
            Rng.Seed(o.Seed);

            PadScript? pad = null;
            if (options.PadScript != null && (pad = PadScript.Load(options.PadScript, out string? padProblem)) == null)
            {
                Log.Error("kestrix: " + padProblem);
                return 2;
            }

            if (opened is not { } window)
            {
                Log.Error($"kestrix: cannot open a window: {noWindow} (--headless runs without one)");
                return 1;
            }
            // Closed before the log, so its last lines are in it.
            using (window)
            {
                DisplayLoss.Watch();
                Screen.SetSize(window.Width, window.Height);
                using var renderer = new RaylibRenderer(o.ContentDir);
                using var audio = new RaylibAudio();
                IWindow loopWindow = options.ResizeTo is { } to ? new ResizeOnce(window, to.Width, to.Height) : window;
                var gameHost = new GameHost(loopWindow, new RaylibInput(pad), renderer, audio);
                StartupMarker.Install();
                StartScene(options);
                bool shotTaken = false, shotFailed = false, dumped = false;
                gameHost.Run(o.Frames, o.Screenshot == null && options.DumpLayout == null ? null : () =>
                {
                    dumped = true;
                    if (options.DumpLayout is { } dump && !WriteLayout(dump)) shotFailed = true;
                    if (o.Screenshot == null) return;
                    shotTaken = true;
                    shotFailed |= !renderer.SaveScreenshot(o.Screenshot);
                });
                // A quit asked for between two frames (a signal) ends the loop before another is drawn: the last one's layout.
                if (options.DumpLayout is { } lastDump && !dumped && !WriteLayout(lastDump)) shotFailed = true;
                if (o.Screenshot != null && !shotTaken)
                {
                    // Only closing the window ends a run before its last frame is drawn.
                    Log.Error($"{o.Screenshot}: no screenshot, the window was closed after {gameHost.FramesRun} of {o.Frames} frames");
                    shotFailed = true;
                }
                var (w, h, pos) = window.WindowedPlacement;
                new WindowPlacement { Width = w, Height = h, X = (int)pos.X, Y = (int)pos.Y }.Save(o.DataDir);
                if (shotFailed) return 1;
            }
            int code = QuitCode();
            Log.Close();
            return code;
        }

        /// <summary>Writes the last frame's UI elements; false (with one line) when the file cannot be written.</summary>
        private static bool WriteLayout(string path)
        {
            try
            {
                Kestrix.Engine.UI.LayoutDump.Write(path);
                Log.Info($"layout: {path} written at frame {Time.FrameCount}");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{path}: the layout could not be written: {e.Message}");
                return false;
            }
        }

        /// <summary>The window as asked for: --size wins; otherwise the last run's size and place, fitted to the monitor.</summary>
        private static WindowSettings Settings(LaunchOptions options)
        {
            var o = options.Host;
            var remembered = WindowPlacement.Load(o.DataDir);
            bool useRemembered = remembered != null && !options.SizeGiven;
            return new WindowSettings
            {
                Title = GameApp.Name,
                Width = useRemembered ? remembered!.Width : o.Width,
                Height = useRemembered ? remembered!.Height : o.Height,
                Position = remembered?.Position,
                FullScreen = o.FullScreen,
                FitToMonitor = useRemembered,
            };
        }

        private static void StartScene(LaunchOptions options)
        {
            // The test scenes draw on the game's canvas and layers too.
            GameApp.Definition.Apply();
            if (options.Scene == LaunchOptions.RenderTestScene)
                SceneManager.LoadNow("RenderTest", RenderTestScene.Build);
            else if (options.Scene == LaunchOptions.UiListScene)
                SceneManager.LoadNow("UiList", UiListScene.Build);
            else if (options.Scene == LaunchOptions.UiKitScene)
                SceneManager.LoadNow("UiKit", UiKitScene.Build);
            else
                GameBoot.Start(options.Game);
        }
    }
}
