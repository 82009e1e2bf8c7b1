using Kestrix.Desktop;
using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Raylib;
using Kestrix.Engine.Storage;
using Kestrix.Game;

// Exit codes: 0 normal quit, 2 bad command line or content, 1 no window or no screenshot, 70 crash.
switch (LaunchOptions.Parse(args, out var options))
{
    case LaunchOptions.Outcome.Help:
        LaunchOptions.PrintHelp();
        return 0;
    case LaunchOptions.Outcome.Error:
        Console.Error.WriteLine(options.Error);
        return 2;
}

var host = options.Host;
if (options.Scene == null)
{
    if (GameBoot.CheckContent(host.ContentDir, options.Game) is { } problem)
    {
        Console.Error.WriteLine("kestrix: " + problem);
        return 2;
    }
}
else if (!Directory.Exists(host.ContentDir))
{
    Console.Error.WriteLine($"kestrix: {host.ContentDir}: content folder not found");
    return 2;
}
try
{
    Directory.CreateDirectory(host.DataDir);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"kestrix: {host.DataDir}: cannot create the data folder: {e.Message}");
    return 2;
}

try
{
    return options.Headless ? Launcher.RunHeadless(options) : Launcher.RunWindow(options);
}
catch (Exception e)
{
    return CrashReport.Write(e, host.DataDir);
}

namespace Kestrix.Desktop
{
    internal static class Launcher
    {
        public static int RunHeadless(LaunchOptions options)
        {
            var o = options.Host;
            using var host = new HeadlessHost(o.DataDir, o.ContentDir, 1f / 60f, o.Width, o.Height, o.Seed, logToConsole: true, failOnErrors: false);
            StartScene(options);
            int frames = 0;
            while ((o.Frames == 0 || frames < o.Frames) && !Application.QuitRequested)
            {
                host.Step();
                frames++;
            }
            Log.Info($"quit after {frames} frames");
            return 0;
        }

        public static int RunWindow(LaunchOptions options)
        {
            var o = options.Host;
            StaticReset.ResetAll();
            Log.Console = o.LogToConsole;
            Log.Open(o.DataDir);
            Prefs.Open(o.DataDir);
            Application.DataPath = o.DataDir;
            Resources.SetContentRoot(o.ContentDir);
            Rng.Seed(o.Seed);

            var remembered = WindowPlacement.Load(o.DataDir);
            var settings = new WindowSettings
            {
                Width = options.SizeGiven || remembered == null ? o.Width : remembered.Width,
                Height = options.SizeGiven || remembered == null ? o.Height : remembered.Height,
                Position = remembered?.Position,
                FullScreen = o.FullScreen,
            };
            RaylibWindow window;
            try
            {
                window = new RaylibWindow(settings);
            }
            catch (InvalidOperationException e)
            {
                Log.Error($"kestrix: cannot open a window: {e.Message} (--headless runs without one)");
                return 1;
            }
            using (window)
            {
                Screen.SetSize(window.Width, window.Height);
                using var renderer = new RaylibRenderer(o.ContentDir);
                using var audio = new RaylibAudio();
                IWindow loopWindow = options.ResizeTo is { } to ? new ResizeOnce(window, to.Width, to.Height) : window;
                var gameHost = new GameHost(loopWindow, new RaylibInput(), renderer, audio);
                StartScene(options);
                bool shotTaken = false, shotFailed = false;
                gameHost.Run(o.Frames, o.Screenshot == null ? null : () =>
                {
                    shotTaken = true;
                    shotFailed = !renderer.SaveScreenshot(o.Screenshot);
                });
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
            Log.Close();
            return 0;
        }

        private static void StartScene(LaunchOptions options)
        {
            if (options.Scene == LaunchOptions.RenderTestScene)
                SceneManager.LoadNow("RenderTest", RenderTestScene.Build);
            else if (options.Scene == LaunchOptions.UiKitScene)
                SceneManager.LoadNow("UiKit", UiKitScene.Build);
            else
                GameBoot.Start(options.Game);
        }
    }
}
