/*
 * Names the window changes that can be requested; None is the default.
 */
namespace Kestrix.Engine;

internal enum WindowRequest { None, Minimize, Restore }
