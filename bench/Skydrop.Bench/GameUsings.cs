global using Skydrop.Game.Cameras;
global using Skydrop.Game.City;
global using Skydrop.Game.Heroes;
global using Skydrop.Game.Run;
global using Skydrop.Game.Scenes;
