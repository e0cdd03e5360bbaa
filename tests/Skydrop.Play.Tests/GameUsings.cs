global using Skydrop.Game.City;
global using Skydrop.Game.Clips;
global using Skydrop.Game.Heroes;
global using Skydrop.Game.Menu;
global using Skydrop.Game.Run;
global using Skydrop.Game.Scenes;
global using Skydrop.Game.Vehicles;
