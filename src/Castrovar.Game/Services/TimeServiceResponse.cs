/*
 * Holds one reply as plain public fields, with no checks of its own; System.Text.Json skips fields
 * unless told to include them.
 */
namespace Castrovar.Game;

/// <summary>The world-time service's reply; only <see cref="utc_datetime"/> is used.</summary>
[Serializable]
public class TimeServiceResponse
{
    public string abbreviation = "";
    public string client_ip = "";
    public string datetime = "";
    public int day_of_week;
    public int day_of_year;
    public bool dst;
    public string? dst_from;
    public int dst_offset;
    public string? dst_until;
    public int raw_offset;
    public string timezone = "";
    public long unixtime;
    /// <summary>
    /// Stays null until a value is assigned, so check it before parsing.
    /// </summary>
    public string? utc_datetime;
    public string utc_offset = "";
    public int week_number;
}
