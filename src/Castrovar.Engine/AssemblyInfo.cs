using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Castrovar.Engine.Tests")]
[assembly: InternalsVisibleTo("Castrovar.Bench")]
