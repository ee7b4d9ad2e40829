using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Castrovar.Desktop.Tests")]
