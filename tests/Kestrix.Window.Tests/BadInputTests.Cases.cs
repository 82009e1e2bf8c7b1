/*
 * Holds the scenarios that BadInputGivesOneClearLineAndLosesNothing runs against the real
 * executable, one theory row per key. A row's first action prepares a Setup: files under a
 * temporary root, arguments, environment, a copy of the content or of the build. The game then
 * runs, During acts on it while it is up, and the shared checks on exit code, stderr and stdout
 * come before the row's own Then. Order matters while arranging, because the first read of
 * s.Content copies the content and appends --content to Args. Rows with During or Prefix skip the
 * shared check that a refused start changed nothing, so their Then looks at the disk instead.
 */
using System.Text;
using System.Text.Json;

namespace Kestrix.Window.Tests;

/// <summary>The rows of <see cref="BadInputTests"/>, by what they damage.</summary>
public sealed partial class BadInputTests
{
    /// <summary>
    /// The expected stderr text is matched from the start of the line, with each "…" standing for
    /// any run of characters and the rest taken literally. "…/prefs.json: corrupt preferences ("
    /// thus accepts any folder before the name and any reason after the bracket, while "" demands
    /// silence. Keys must be unique: this initializer assigns through the indexer, so a repeated
    /// name would replace the earlier row without an error.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        // A save the game cannot use is kept aside, byte for byte, and the game plays from the defaults.
        ["save: corrupt"] = new(Save("{\"current_level\": 4, \"hint_qty\" 2}"), 0, "…/prefs.json: corrupt preferences (", Played),
        ["save: truncated"] = new(Save(GoodSave[..30]), 0, "…/prefs.json: corrupt preferences (", Played),
        ["save: huge"] = new(Save("{\"current_level\": 4" + new string(' ', 2 * 1024 * 1024) + "}"), 0, "…/prefs.json: corrupt preferences (larger than 1024 KiB)", Played),
        ["save: nested 10000 deep"] = new(Save(Nest(10000)), 0, "…/prefs.json: corrupt preferences (", Played),
        ["save: NUL bytes"] = new(Save(new byte[4096]), 0, "…/prefs.json: corrupt preferences (", Played),
        ["save: NUL bytes after a good save"] = new(Save([.. Encoding.UTF8.GetBytes(GoodSave), .. new byte[512]]), 0, "…/prefs.json: corrupt preferences (", Played),
        // The stored level never wraps past the top of the range; one no player could have reached plays as level 1.
        ["save: current_level at the top of the 32-bit range"] = new(Level(int.MaxValue), 0, "", Played, Then: s =>
        {
            // The stored number is one less than the level played. Starting over from 0 plays
            // levels 1 and 2 and leaves 2, where adding to int.MaxValue would have wrapped to a
            // negative number.
            Assert.Equal([1, 2], LevelsStarted(s));
            Assert.Equal(2, Stored(s));
        }),
        ["save: current_level negative"] = new(Level(-4), 0, "", Played, Then: s => Assert.Equal(2, Stored(s))),
        ["save: current_level the largest kept"] = new(Level(9_999_999), 0, "", Played, Then: s =>
        {
            // 9,999,999 is played as level 10,000,000. Both wins leave the stored number where it
            // is, so the second level started has the same number as the first.
            Assert.All(LevelsStarted(s), n => Assert.Equal(10_000_000, n));
            Assert.Equal(9_999_999, Stored(s));
        }),
        // A save kept elsewhere through a link goes on being updated there; the link stays a link.
        ["save: prefs.json a link to the save"] = new(s =>
        {
            Directory.CreateDirectory(s.Data);
            File.WriteAllText(Path.Combine(s.Root, "save.json"), GoodSave);
            // The target is relative to the link's own folder: three steps up from a/b/data is the
            // root, where save.json lies.
            File.CreateSymbolicLink(Path.Combine(s.Data, "prefs.json"), "../../../save.json");
        }, 0, "", Played, Then: s =>
        {
            // Replacing prefs.json by renaming a new file over it would turn the link into a plain
            // file, and LinkTarget would be null. The exact relative text must survive too.
            Assert.Equal("../../../save.json", new FileInfo(Path.Combine(s.Data, "prefs.json")).LinkTarget);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(s.Root, "save.json")));
            // The good save holds 4, and two wins make it 6, read here from the real file and not
            // through the link.
            Assert.Equal(6, doc.RootElement.GetProperty("current_level").GetInt32());
            Assert.Empty(Directory.GetFiles(s.Root, "*.tmp"));
        }),
        ["save: prefs.json a link to a corrupt save"] = new(s =>
        {
            Directory.CreateDirectory(s.Data);
            File.WriteAllText(Path.Combine(s.Root, "save.json"), GoodSave[..30]);
            // This link is absolute, unlike the one in the row before, so both forms are covered.
            File.CreateSymbolicLink(Path.Combine(s.Data, "prefs.json"), Path.Combine(s.Root, "save.json"));
        }, 0, "…/prefs.json: corrupt preferences (", Played, Then: s =>
        {
            Assert.NotNull(new FileInfo(Path.Combine(s.Data, "prefs.json")).LinkTarget);
            // The shared check leaves out a save that is a link, since its snapshot holds "link "
            // and the target instead of the bytes. The copy set aside is therefore compared here.
            Assert.Equal(GoodSave[..30], File.ReadAllText(Assert.Single(Directory.GetFiles(s.Data, "prefs.corrupt-*.json"))));
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(s.Root, "save.json")));
            // The new progress goes through the link into the real file and counts from the
            // defaults: 0 plus two wins, not the damaged save's 4 plus two.
            Assert.Equal(2, doc.RootElement.GetProperty("current_level").GetInt32());
        }),
        // A folder where the save's temporary file goes is left alone and the saves go round it.
        ["save: a folder named prefs.json.tmp"] = new(s =>
        {
            Save(GoodSave)(s);
            // The inner folder keeps prefs.json.tmp from being empty, so a plain, non-recursive
            // delete could not clear it out of the way.
            Directory.CreateDirectory(Path.Combine(s.Data, "prefs.json.tmp", "inside"));
        }, 0, "", Played, Then: s =>
        {
            Assert.Equal(6, Stored(s));
            Assert.True(Directory.Exists(Path.Combine(s.Data, "prefs.json.tmp", "inside")));
            // GetFiles returns no folders, so prefs.json.tmp itself does not count here; only a
            // temporary file left behind would.
            Assert.Empty(Directory.GetFiles(s.Data, "*.tmp"));
        }),
        // The data folder itself.
        ["data folder: missing, three levels deep"] = new(null, 0, "", Played),
        ["data folder: a file"] = new(s => WriteFile(s.Data), 1, "kestrix: …/a/b/data: cannot create the data folder (a file, not a folder); choose another with --data-dir", null),
        ["data folder: under a file"] = new(s => WriteFile(Path.GetDirectoryName(s.Data)!), 1, "kestrix: …/a/b/data: cannot create the data folder (…/a/b is a file, not a folder); choose another with --data-dir", null),
        ["data folder: a folder named kestrix.lock"] = new(s => Directory.CreateDirectory(Path.Combine(s.Data, "kestrix.lock")), 1,
            "kestrix: …/kestrix.lock: cannot lock the data folder (a folder, not a file); move it away, or choose another folder with --data-dir", null),
        // Named pipes where the game opens a file: opening one would wait for ever.
        ["data folder: a named pipe at kestrix.lock"] = new(Fifo("kestrix.lock"), 1, "kestrix: …/kestrix.lock: cannot lock the data folder (a named pipe, not a file)", null),
        ["data folder: a named pipe at prefs.json"] = new(Fifo("prefs.json"), 1, "kestrix: …/prefs.json: a named pipe, not a file; the game opens it as a file", null),
        ["data folder: a named pipe at kestrix.log"] = new(Fifo("kestrix.log"), 1, "kestrix: …/kestrix.log: a named pipe, not a file; the game opens it as a file", null),
        ["data folder: a named pipe at window.json"] = new(Fifo("window.json"), 1, "kestrix: …/window.json: a named pipe, not a file; the game opens it as a file", null),
        ["level: a named pipe as the --level file"] = new(s =>
        {
            // The pipe lies outside the data folder, which does not exist yet; the snapshots
            // before and after the refused start must both come out empty.
            MakeFifo(Path.Combine(s.Root, "try.json"));
            s.Args.AddRange(["--level", Path.Combine(s.Root, "try.json")]);
        }, 2, "kestrix: …/try.json: a named pipe, not a file", null),
        // No home folder: never a data folder under the current one.
        ["home: a folder that does not exist"] = new(s =>
        {
            s.GiveDataDir = false;
            // The game is not told this path. It points the unchanged-files check at the working
            // directory, where a data folder made from a relative path would turn up.
            s.Data = s.WorkDir;
            s.Env["HOME"] = Path.Combine(s.Root, "gone");
            s.Env["XDG_DATA_HOME"] = "";
        }, 1, "kestrix: no home folder to keep saves in (the home folder …/gone does not exist); give one with --data-dir DIR", null),
        ["home: XDG_DATA_HOME and HOME both relative"] = new(s =>
        {
            s.GiveDataDir = false;
            // With both variables relative, a folder named relhome or relxdg would appear in the
            // working directory, so that is what the snapshots watch.
            s.Data = s.WorkDir;
            s.Env["HOME"] = "relhome";
            s.Env["XDG_DATA_HOME"] = "relxdg";
        }, 1, "kestrix: no home folder to keep saves in (HOME is relhome, not an absolute path); give one with --data-dir DIR", null),
        ["home: XDG_DATA_HOME relative is ignored"] = new(s =>
        {
            s.GiveDataDir = false;
            s.Env["HOME"] = Directory.CreateDirectory(Path.Combine(s.Root, "home")).FullName;
            s.Env["XDG_DATA_HOME"] = "relxdg";
            // The place where the saves are expected once the relative XDG_DATA_HOME is passed
            // over for HOME. It is set only so that Stored reads there; the game gets no
            // --data-dir.
            s.Data = Path.Combine(s.Root, "home", ".local", "share", "kestrix");
        }, 0, "", Played, Then: s =>
        {
            Assert.Empty(Directory.GetFileSystemEntries(s.WorkDir));
            Assert.Equal(2, Stored(s, "current_level"));
        }),
        // Content that is not there, or leads outside its folder.
        ["content: a sound missing"] = new(s => File.Delete(Path.Combine(s.Content, "sounds/win.wav")), 2, "kestrix: …/collections/SoundCollection.json: ", null),
        ["content: a level missing"] = new(s => File.Delete(Path.Combine(s.Content, "levels/level_003.json")), 2, "kestrix: …/collections/LevelCollection.json: ", null),
        ["content: the material table missing"] = new(s => File.Delete(Path.Combine(s.Content, "collections/MaterialCollection.json")), 2,
            "kestrix: …/collections/MaterialCollection.json: missing asset", null),
        ["content: a sprite name that leaves the folder"] = new(s =>
        {
            Edit("levels/level_002.json", "\"levelSprite\": \"level_002\"", "\"levelSprite\": \"../../evil\"")(s);
            // Seen from content/sprites, "../../evil" leads to the root, so a real picture is put
            // there. The refusal must then come from the name itself, not from a file that happens
            // to be missing.
            File.Copy(Path.Combine(s.Content, "sprites/level_002.png"), Path.Combine(s.Root, "evil.png"));
        }, 2, "kestrix: …/levels/level_002.json: levelSprite: \"../../evil\" is not a plain asset name", null),
        ["content: a level name that leaves the folder"] = new(Edit("collections/LevelCollection.json", "\"level_003\"", "\"../levels/level_003\""), 2,
            "kestrix: …/collections/LevelCollection.json: levels: \"../levels/level_003\" is not a plain asset name", null),
        ["content: a sound path that leaves the folder"] = new(Edit("collections/SoundCollection.json", "\"sounds/win.wav\"", "\"../content/sounds/win.wav\""), 2,
            "kestrix: …/collections/SoundCollection.json: win: \"../content/sounds/win.wav\" is not a path inside the content folder", null),
        ["content: two assets of one name"] = new(s => File.Copy(Path.Combine(s.Content, "levels/level_001.json"), Path.Combine(s.Content, "challenges/level_001.json")), 2,
            "kestrix: …/levels/level_001.json: name: asset name \"level_001\" is also used by …/challenges/level_001.json", null),
        ["content: a level file with a byte-order mark"] = new(s =>
        {
            string path = Path.Combine(s.Content, "levels/level_001.json");
            // The old bytes are read in full before WriteAllBytes opens the file, so it can be
            // rewritten in place with the three mark bytes in front.
            File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(path)]);
        }, 0, "", Played),
        // A damaged player's build says so before its native library is loaded.
        ["install: libraylib.so missing"] = new(Damaged(File.Delete), 1, "kestrix: the game's files are damaged: libraylib.so; reinstall it", null),
        ["install: libraylib.so cut short"] = new(Damaged(f => File.WriteAllBytes(f, File.ReadAllBytes(f)[..4096])), 1, "kestrix: the game's files are damaged: libraylib.so; reinstall it", null),
        ["install: libraylib.so garbled"] = new(Damaged(f =>
        {
            var bytes = File.ReadAllBytes(f);
            // One byte in every 4096 changes and the length stays the same, so a size check alone
            // would not notice. The first 4096 bytes stay whole: in a file of 10,000 bytes only
            // offsets 4096 and 8192 change.
            for (int i = 4096; i < bytes.Length; i += 4096) bytes[i] ^= 0x5A;
            File.WriteAllBytes(f, bytes);
        }), 1, "kestrix: the game's files are damaged: libraylib.so; reinstall it", null),
        // A window run checks its other files and its content while the window opens: refused the same, the folder untouched.
        ["install: a level file garbled, in a window"] = new(s =>
        {
            s.Window = true;
            // Clearing drops --headless and the autoplayer's options together. Autoplays then
            // turns false, and the shared check no longer asks for two won levels.
            s.Args.Clear();
            s.Args.AddRange(["--frames", "30"]);
            s.Build = PlayerBuild.CopyTo(s.Root);
            // The damage goes into the content that belongs to the copied build. Going through
            // s.Content would pass --content instead and leave the build's own file whole.
            string level = Path.Combine(s.Build, "content", "levels", "level_002.json");
            var bytes = File.ReadAllBytes(level);
            // Flips a single bit in the middle of the file, so neither its length nor its start
            // gives the damage away.
            bytes[bytes.Length / 2] ^= 0x20;
            File.WriteAllBytes(level, bytes);
        }, 1, "kestrix: the game's files are damaged: content/levels/level_002.json; reinstall it", null),
        ["content: the Chinese texts missing, in a window"] = new(s =>
        {
            s.Window = true;
            s.Args.Clear();
            s.Args.AddRange(["--frames", "30"]);
            // This has to follow Args.Clear: the first read of s.Content appends --content, and
            // clearing afterwards would send the game back to the shipped, complete content.
            File.Delete(Path.Combine(s.Content, "texts/zh.json"));
        }, 2, "kestrix: …/texts/zh.json: $: file not found", null),
        // A quit asked for while the content is checked (the game's assembly is loaded): an orderly exit 0, nothing written.
        ["signal: SIGTERM during the content check"] = new(s =>
        {
            s.Args.Clear();
            s.Args.AddRange(["--headless", "--frames", "600"]);
            // Since During is set, the shared unchanged-files check is skipped, and Then makes
            // sure itself that no data folder appeared.
            s.During = (_, game) =>
            {
                string maps = $"/proc/{game.Id}/maps";
                // /proc/ID/maps lists the files the process has mapped, so the signal waits for
                // the assembly to show up there and not for a guessed delay.
                WaitFor(() => File.ReadAllText(maps).Contains("Kestrix.Game.dll", StringComparison.Ordinal), game, "the game's assembly is loaded");
                Signal(game.Id, "TERM");
            };
        }, 0, "", null, Then: s => Assert.False(Directory.Exists(s.Data), "the data folder was made after the quit")),
        // Whatever goes away during play is made again, or said once.
        ["play: the data folder deleted during play"] = new(s =>
        {
            // Index 3 is the value after --levels. Six levels leave several still to play when the
            // folder goes after the second win.
            s.Args[3] = "6";
            s.During = (s, game) =>
            {
                // A stored 2 means two levels won, so level 3 is next. Stored gives int.MinValue
                // when the file cannot be read, which just keeps the wait going.
                WaitFor(() => File.Exists(Path.Combine(s.Data, "prefs.json")) && Stored(s) >= 2, game, "level 3");
                // The game goes on writing as the folder goes: a file made meanwhile fails the first try.
                for (int tries = 0; Directory.Exists(s.Data); tries++)
                {
                    // An IOException is swallowed on tries 0 to 99; on try 100 the filter no
                    // longer applies and the exception fails the row.
                    try { Directory.Delete(s.Data, true); }
                    catch (IOException) when (tries < 100) { }
                }
            };
        }, 0, "…/data: the data folder (or its lock) was deleted while the game ran; made it again with the lock, the log and the progress so far", "autoplay: 6 level(s) won", Then: s =>
        {
            Assert.True(File.Exists(Path.Combine(s.Data, "kestrix.lock")));
            Assert.Contains("the data folder (or its lock) was deleted while the game ran", File.ReadAllText(Path.Combine(s.Data, "kestrix.log")));
            // Six wins and any skips: the progress from before the folder went is kept.
            Assert.InRange(Stored(s), 6, 12);
            // A missing key reads as int.MinValue, so this also fails if the flag was dropped when
            // the save was made again.
            Assert.Equal(1, Stored(s, "IsTutPlaceDone"));
        }),
        ["play: a full disk keeps the log in whole lines"] = new(s =>
        {
            // Writes the save into s.Data; the script copies it onto the small disk before filling
            // that up.
            Save(GoodSave)(s);
            // Only a mount point: the disk is mounted in a private namespace and cannot be seen
            // from the test. The script fills it around an 8192-byte spare file and deletes the
            // spare, which frees just that much for the run. Afterwards it removes the filler and
            // copies everything back to s.Data, where Then can read it, and passes on the game's
            // exit code. Exit 97 is kept for a failed mount, which the test reports separately.
            string mount = Path.Combine(s.Root, "disk");
            Directory.CreateDirectory(mount);
            // Two free pages: the lock and the log's first lines; then every write fails for want of room.
            string script = $"""
                mount -t tmpfs -o size=256k tmpfs '{mount}' || exit 97
                cp '{s.Data}/prefs.json' '{mount}/prefs.json'
                head -c 8192 /dev/zero > '{mount}/spare'
                cat /dev/zero > '{mount}/filler' 2>/dev/null
                rm '{mount}/spare'
                "$@"; rc=$?
                rm '{mount}/filler'
                rm -r '{s.Data}'; mkdir '{s.Data}'
                cp -a '{mount}/.' '{s.Data}/'
                exit $rc
                """;
            // Mounting needs privileges, so an ordinary user gets -r, which maps it to root inside
            // a new user namespace. The last "sh" becomes $0 of the script, so the game's command
            // line that follows arrives whole as "$@".
            s.Prefix = [.. Environment.IsPrivilegedProcess ? new[] { "unshare", "-m" } : ["unshare", "-rm"], "sh", "-c", script, "sh"];
            // Ten levels fill the log's one page, so a line is cut off at its end.
            s.Args[3] = "10";
            s.Args.AddRange(["--data-dir", mount]);
            // The option is already in Args with the mounted disk; left true, the test would add a
            // second --data-dir for s.Data.
            s.GiveDataDir = false;
        }, 1, "…/prefs.json: cannot save progress (No space left on device", "autoplay: 10 level(s) won", Then: s =>
        {
            // The save that could not be written must leave the old one whole, neither cut short
            // nor emptied.
            Assert.Equal(GoodSave, File.ReadAllText(Path.Combine(s.Data, "prefs.json")));
            string log = File.ReadAllText(Path.Combine(s.Data, "kestrix.log"));
            // Guards the checks below: a log well short of its one 4096-byte page never met the
            // full disk, and its whole lines would prove nothing.
            Assert.True(log.Length > 4000, "the log never filled up");
            // A line cut off by the full disk would leave the log without its closing newline. The
            // loop below finds the other trace, a second timestamp and level within one line.
            Assert.True(log.EndsWith('\n'), "the log ends in half a line");
            // Nor is a line cut off and the next run into it.
            foreach (string line in log.TrimEnd('\n').Split('\n'))
                Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (INFO|ERROR|DETAIL) (?!.*\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (INFO|ERROR|DETAIL) )", line);
        }),
        ["play: a folder named window.json"] = new(s =>
        {
            Directory.CreateDirectory(Path.Combine(s.Data, "window.json"));
            s.Window = true;
            s.Args.Clear();
            s.Args.AddRange(["--frames", "30"]);
        }, 0, "", null, Then: s =>
        {
            Assert.True(Directory.Exists(Path.Combine(s.Data, "window.json")));
            // Unlike GetFiles this lists folders as well, and the trailing star catches temporary
            // names with something added after .tmp.
            Assert.Empty(Directory.GetFileSystemEntries(s.Data, "window.json.tmp*"));
            // The row expects stderr to stay empty and exit code 0, so the failed save of the
            // placement shows only in the log.
            Assert.Contains("window.json: cannot save the window placement (a folder, not a file)", File.ReadAllText(Path.Combine(s.Data, "kestrix.log")));
        }),
        ["play: the X server ends during play"] = new(s =>
        {
            s.Window = true;
            // Removing --headless moves every later argument down by one, so the level count is at
            // index 2 in the next line, not at 3 as in other rows. Twenty levels keep the game
            // playing until its display is gone.
            s.Args.RemoveAt(0);
            s.Args[2] = "20";
            s.During = (s, game) =>
            {
                // prefs.json exists only once play has saved something, so the server is killed
                // during play and not during the start.
                WaitFor(() => File.Exists(Path.Combine(s.Data, "prefs.json")), game, "the first save");
                // xvfb-run's own X server, and no other.
                string children = File.ReadAllText($"/proc/{game.Id}/task/{game.Id}/children");
                // The children file lists process ids separated by spaces. Single throws unless
                // exactly one of them is an Xvfb, so the wrong process is not signalled.
                int server = children.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse)
                    .Single(pid => File.ReadAllText($"/proc/{pid}/comm").Trim() == "Xvfb");
                // KILL cannot be caught, so the server gets no chance to close its connections in
                // order.
                Signal(server, "KILL");
            };
        }, 1, "kestrix: the window's display went away during play (the X server ended or the connection broke)", null, Then: s =>
        {
            Assert.Contains("the window's display went away during play", File.ReadAllText(Path.Combine(s.Data, "kestrix.log")));
            // Also shows that prefs.json is still there and parses after the display is lost: a
            // missing file or key would read as int.MinValue, not 0.
            Assert.True(Stored(s, "game_first_open") == 0);
        }),
        // Wrong options found at the start, not after the run.
        ["screenshot: to a folder"] = new(s =>
        {
            s.Args.Clear();
            // The root already exists as a folder, so this refusal depends on what is on the disk;
            // in the next row nothing exists at the path and the ending alone is wrong.
            s.Args.AddRange(["--frames", "30", "--screenshot", s.Root]);
        }, 2, "kestrix: --screenshot: … is a folder; give a file name ending in .png", null),
        ["screenshot: a name without .png"] = new(s =>
        {
            s.Args.Clear();
            s.Args.AddRange(["--frames", "30", "--screenshot", Path.Combine(s.Root, "shot.jpg")]);
        }, 2, "kestrix: --screenshot: …/shot.jpg: the screenshot is a PNG file; give a name ending in .png", null),
        ["content: the Chinese texts missing"] = new(s => File.Delete(Path.Combine(s.Content, "texts/zh.json")), 2, "kestrix: …/texts/zh.json: $: file not found", null),
        // The remote configuration: the defaults stay and the game plays, whatever the server does.
        ["server: good (the control row)"] = new(null, 0, "", "interstitial timer: 12", ServerMode.Good),
        ["server: never answers"] = new(null, 0, "", "interstitial timer: 30", ServerMode.Silent),
        ["server: 100 MB, no length given"] = new(null, 0, "", "remote config: fetch failed: the answer is larger than 65536 bytes", ServerMode.Huge),
        ["server: 100 MB, length given"] = new(null, 0, "", "remote config: fetch failed: the answer is larger than 65536 bytes", ServerMode.HugeDeclared),
        ["server: garbage"] = new(null, 0, "", "remote config: fetch failed: the answer is not JSON", ServerMode.Garbage),
        ["server: nested 5000 deep"] = new(null, 0, "", "remote config: fetch failed: the answer is not JSON", ServerMode.Nested),
        ["server: redirects in a loop"] = new(null, 0, "", "remote config: fetch failed: the server answered 302", ServerMode.RedirectLoop),
        ["server: redirects to a file:// address"] = new(null, 0, "", "remote config: fetch failed: the server redirected to file://, not an http(s) address", ServerMode.RedirectToFile),
    };
}
