// The engine's core folders, visible to every file of the engine.
global using Rivulet.Engine.Content;
global using Rivulet.Engine.Core;
global using Rivulet.Engine.Platform;
global using Rivulet.Engine.SceneGraph;
