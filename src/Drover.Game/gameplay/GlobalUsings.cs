// Both gameplay controllers and the scene content lean on the shared behaviours and outcomes.
global using Drover.Game.Gameplay;
