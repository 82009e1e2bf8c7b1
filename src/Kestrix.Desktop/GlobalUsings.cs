// Screen, Time and the layout kit live in the namespaces of their folders; most files here use them.
global using Kestrix.Engine.Hosting;
global using Kestrix.Engine.Timing;
global using Kestrix.Engine.UI.Layout;
