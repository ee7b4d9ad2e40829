using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Castrovar.Game.Tests")]
[assembly: InternalsVisibleTo("Castrovar.Bench")]

namespace Castrovar.Game
{
    internal static class AssemblyLoad
    {
        /// <summary>Registers the game's component types and records its static state before any game code runs.</summary>
#pragma warning disable CA2255 // the game is the application; its statics must be recorded before any of its code runs
        [ModuleInitializer]
        internal static void Init()
        {
            Engine.TypeRegistry.Register(typeof(AssemblyLoad).Assembly);
            Engine.StaticState.Capture(typeof(AssemblyLoad).Assembly);
        }
#pragma warning restore CA2255
    }
}
