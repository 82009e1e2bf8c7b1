// The foundation has a class named Math; outside its namespace the name keeps meaning System.Math, so a file
// that imports the foundation is not left with an ambiguous name.
global using Math = System.Math;

// Screen, Time and the layout kit live in the namespaces of their folders; most files here use them.
global using Kestrix.Engine.Hosting;
global using Kestrix.Engine.Timing;
global using Kestrix.Engine.UI.Layout;
