// The project's namespace hides raylib's own class name, so its API goes by a short alias.
global using RL = Raylib_cs.Raylib;
