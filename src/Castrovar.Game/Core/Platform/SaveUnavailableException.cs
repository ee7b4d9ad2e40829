namespace Castrovar.Game;

/// <summary>The save of a data folder cannot be used at all; the message tells the player what is wrong and what to do.</summary>
public sealed class SaveUnavailableException : Exception
{
    public SaveUnavailableException(string message) : base(message) { }
}
