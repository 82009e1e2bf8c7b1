using Kestrix.Desktop;

// Exit codes: 0 normal quit; 2 bad command line or content; 1 no window, no screenshot, a damaged install, no data
// folder or one the game cannot use (unwritable, in use by another game, a save it cannot read) or progress it
// could not save by the quit; 70 crash.

// First of all: a quit asked for while the content is still being checked is as orderly as one during play.
using var signals = QuitSignals.Install();

// Before anything touches the native library: a player's build checks it against the list it shipped with. The
// rest of its files are checked while the window opens.
var install = InstallCheck.Begin(AppContext.BaseDirectory);
if (install.RaylibDamaged)
{
    Console.Error.WriteLine(install.Wait());
    return 1;
}

// The rest in a method of its own: compiling this one loads nothing of the game before the handlers are in.
return Launcher.Start(args, install);
