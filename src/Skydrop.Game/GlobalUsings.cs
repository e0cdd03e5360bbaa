global using System;
global using System.Collections;
global using System.Collections.Generic;
global using Skydrop.Engine;
global using Debug = Skydrop.Engine.Debug;
global using Random = Skydrop.Engine.Random;
