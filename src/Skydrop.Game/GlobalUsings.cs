global using System;
global using System.Collections;
global using System.Collections.Generic;
global using Skydrop.Engine;
global using Random = Skydrop.Engine.Random;
global using Debug = Skydrop.Engine.Debug;
global using Skydrop.Game.Player;
global using Skydrop.Game.Cameras;
