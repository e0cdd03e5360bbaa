global using System;
global using System.Collections.Generic;
global using Skydrop.Engine;
global using Skydrop.Testing;
