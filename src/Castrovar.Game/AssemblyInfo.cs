using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Castrovar.Game.Tests")]
[assembly: InternalsVisibleTo("Castrovar.Bench")]
