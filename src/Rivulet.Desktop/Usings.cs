// The game's folders the host talks to.
global using Rivulet.Game.Flow;
global using Rivulet.Game.Economy;
