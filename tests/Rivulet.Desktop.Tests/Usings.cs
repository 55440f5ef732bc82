global using Rivulet.Game.Flow;
global using Rivulet.Game.Economy;
