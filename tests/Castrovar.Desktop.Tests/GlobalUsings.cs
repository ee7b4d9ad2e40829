global using System.Numerics;
global using Castrovar.Engine;
global using Random = Castrovar.Engine.Random;
