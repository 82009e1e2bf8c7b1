// Screen and Time live in the namespaces of their folders; most files here use them.
global using Kestrix.Engine.Hosting;
global using Kestrix.Engine.Timing;
