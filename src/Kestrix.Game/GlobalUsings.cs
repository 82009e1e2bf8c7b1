// The foundation has a class named Math; outside its namespace the name keeps meaning System.Math, so a file
// that imports the foundation is not left with an ambiguous name.
global using Math = System.Math;
