// The game's own folders, visible to every file of the game.
global using Rivulet.Game.Ads;
global using Rivulet.Game.Economy;
global using Rivulet.Game.Effects;
global using Rivulet.Game.Flow;
global using Rivulet.Game.Modes.Sluvia;
global using Rivulet.Game.Modes.WaterDraw;
global using Rivulet.Game.Modes.WaterRush;
global using Rivulet.Game.Pieces;
global using Rivulet.Game.Presentation;
global using Rivulet.Game.Records;
global using Rivulet.Game.Services;
global using Rivulet.Game.UI;
global using Rivulet.Game.Water;
global using Rivulet.Game.Modes.WaterFish;
