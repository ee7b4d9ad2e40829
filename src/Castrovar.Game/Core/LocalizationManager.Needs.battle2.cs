/*
 * Answers every text lookup with null, so LocalizationText leaves its label unchanged.
 */
namespace Castrovar.Game;

public partial class LocalizationManager : Behaviour
{
    public static LocalizationManager? instance;

    public string? GetLocalizedValue(string key) => null;
}
