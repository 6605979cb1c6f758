global using Nivra.Engine.Scenes;
