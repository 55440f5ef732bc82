global using Rivulet.Engine.Content;
global using Rivulet.Engine.Core;
global using Rivulet.Engine.Platform;
global using Rivulet.Engine.SceneGraph;
global using Rivulet.Game.Flow;
global using Rivulet.Game.Economy;
