namespace Castrovar.Engine;

/// <summary>
/// A component of a short-lived effect that a copy handed out again can put back as a fresh copy of its template has
/// it: every data field from the template's component and its run-time state as new.
/// </summary>
public interface IReusablePart
{
    /// <summary>Takes the data of <paramref name="original"/> (the template's component at the same place) and starts anew.</summary>
    void ResetFrom(Component original);
}
