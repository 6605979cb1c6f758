// The raylib entry points under short names; "Raylib" alone would mean this project's namespace.
global using Rl = Raylib_cs.Raylib;
global using Rlgl = Raylib_cs.Rlgl;
