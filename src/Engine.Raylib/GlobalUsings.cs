// Inside namespace Engine.Raylib the bare name "Raylib" means this namespace, so raylib's classes get short aliases.
global using Rl = Raylib_cs.Raylib;
global using Rlgl = Raylib_cs.Rlgl;
