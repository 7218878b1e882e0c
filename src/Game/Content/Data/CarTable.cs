namespace CityCat.Game.Content.Data;

/// <summary>The stored form of a car record: its price, armour and jump, and the colours of its kart model.</summary>
public sealed class CarRecordData
{
    public int CarID;
    public int Coins;
    public int Amor = 1;
    public int Jump = 1;
    public string Name = "";
    /// <summary>Body colour "#RRGGBB".</summary>
    public string BodyColor = "#E8453C";
    /// <summary>Trim colour "#RRGGBB" (bumpers, seat, stripes).</summary>
    public string TrimColor = "#F4F4F4";
    /// <summary>Shape of the kart: "Classic", "Racer", "Buggy", "Truck" or "Rocket".</summary>
    public string Style = "Classic";
}

/// <summary>
/// The karts the cat rides ("cars.json"), in id order: car 0 is free and always owned, ids run 0, 1, 2, ...
/// without gaps. The run's kart list and the car shop both read this table, so a kart exists for every car
/// the shop sells. Bad data never throws: an unreadable table is logged and gives no records; records out of
/// id order are dropped with a log line.
/// </summary>
public static class CarTable
{
    public const string File = "cars.json";

    /// <summary>The stored car records, in id order.</summary>
    public static List<CarRecordData> Read() => Parse(LevelTables.ReadText(File));

    internal static List<CarRecordData> Parse(string? json)
    {
        var list = LevelTables.Parse<List<CarRecordData>>(json, File) ?? new List<CarRecordData>();
        list.RemoveAll(c => c is null);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].CarID == i) continue;
            Debug.LogWarning(File + ": car " + list[i].CarID + " at position " + i + " breaks the id order; it and the cars after it are dropped");
            list.RemoveRange(i, list.Count - i);
            break;
        }
        return list;
    }

    /// <summary>A colour of a record, white with a log line when it does not parse.</summary>
    public static Color ParseColor(string? hex, int id)
    {
        if (Color.TryParseHex(hex ?? "", out var color)) return color;
        Debug.LogWarning("Car " + id + ": bad colour \"" + hex + "\"; white is used");
        return Color.white;
    }
}
