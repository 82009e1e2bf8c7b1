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
        /// Everything after the quit signals and the native libraries' check: options, content, data folder, the run.
        /// A window run asks for its window first and checks the other files and the content while and after it
        /// opens (the window system and GL take most of the time to a window); every other run checks them first.
        /// </summary>
        public static int Start(string[] args, InstallCheck install)
        {
            var outcome = LaunchOptions.Parse(args, out var options);
            bool windowFirst = outcome == LaunchOptions.Outcome.Run && !options.Headless;
            if (!windowFirst && install.Wait() is { } damaged)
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

            if (!windowFirst)
            {
                if (ContentProblem(options) is { } problem)
                {
                    Console.Error.WriteLine(problem);
                    return 2;
                }
                if (QuitSignals.Asked) return 0;
            }

            DataFolder folder;
            try
            {
                folder = DataFolder.Claim(host.DataDir, Prefs.FileName, Log.FileName, Log.FileName + ".1", WindowPlacement.FileName);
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
                    return options.Headless ? RunHeadless(options) : RunWindow(options, install);
                }
                catch (DataFolderException e)
                {
                    return Refuse(e.Message);
                }
                catch (Exception e)
                {
                    return CrashReport.Write(e, host.DataDir);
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

        /// <summary>A file the start cannot go on with, found once the window was open: one line on stderr and in the log.</summary>
        private static int Stop(string line, int code)
        {
            Log.Console = true;
            Log.Error(line);
            Log.Close();
            return code;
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

        public static int RunWindow(LaunchOptions options, InstallCheck install)
        {
            var o = options.Host;
            StaticReset.ResetAll();
            QuitSignals.KeepAsked();
            Log.RecentLines = PlayerRecentLines;
            Log.Console = o.LogToConsole;
            Log.Verbose = o.Verbose;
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

            RaylibWindow window;
            try
            {
                window = new RaylibWindow(Settings(options));
            }
            catch (InvalidOperationException e)
            {
                if (install.Wait() is { } damaged) return Stop(damaged, 1);
                Log.Error($"kestrix: cannot open a window: {e.Message} (--headless runs without one)");
                return 1;
            }
            using (window)
            {
                // Nothing of the content has been read yet: raylib is handed only what passed both checks.
                if (install.Wait() is { } damaged) return Stop(damaged, 1);
                if (ContentProblem(options) is { } problem) return Stop(problem, 2);
                if (QuitSignals.Asked)
                {
                    Log.Close();
                    return 0;
                }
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
