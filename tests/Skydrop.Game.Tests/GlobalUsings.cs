global using System;
global using System.Collections.Generic;
global using Skydrop.Engine;
global using Random = Skydrop.Engine.Random;
global using Debug = Skydrop.Engine.Debug;
