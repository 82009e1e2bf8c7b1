// The foundation has a class named Math; outside its namespace the name keeps meaning System.Math, so a file
// that imports the foundation is not left with an ambiguous name.
global using Math = System.Math;

// The game's UI kit (theme, builder, icons) is used by every screen, popup and platform stand-in.
global using Kestrix.Game.UI;
