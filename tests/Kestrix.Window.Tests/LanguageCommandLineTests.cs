/*
 * Runs the game headless under a given LANG, with or without --language, and looks in the log it
 * leaves in its data folder for the language chosen and what chose it.
 */
namespace Kestrix.Window.Tests;

/// <summary>The real executable follows the locale, and --language overrides it for the run.</summary>
public sealed class LanguageCommandLineTests
{
    [Theory]
    [InlineData("zh_CN.UTF-8", null, "language: zh (system)")]
    [InlineData("en_US.UTF-8", null, "language: en (system)")]
    [InlineData("zh_CN.UTF-8", "en", "language: en (--language)")]
    [InlineData("en_US.UTF-8", "zh", "language: zh (--language)")]
    public void TheLocaleOrTheOptionPicksTheLanguage(string lang, string? option, string expected)
    {
        string data = Path.Combine(Path.GetTempPath(), "kestrix-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            var args = new List<string> { "--headless", "--frames", "30", "--data-dir", data };
            if (option != null) args.AddRange(["--language", option]);
            // In the POSIX order LC_ALL and LC_MESSAGES come before LANG, so the test machine's
            // own settings for them must not reach the game.
            var env = new Dictionary<string, string> { ["LANG"] = lang, ["LC_ALL"] = "", ["LC_MESSAGES"] = "" };
            var run = Executable.Run(args, underXvfb: false, timeoutSeconds: 60, environment: env);
            Assert.Equal(0, run.ExitCode);
            Assert.Contains(expected, File.ReadAllText(Path.Combine(data, "kestrix.log")));
        }
        finally
        {
            // A folder that was never made raises an IOException subclass too, so cleaning up does
            // not hide the real failure.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
