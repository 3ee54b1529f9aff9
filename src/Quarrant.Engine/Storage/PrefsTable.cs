namespace Quarrant.Engine.Storage;

/// <summary>
/// The saved keys, table <c>prefs</c>: one row a key with its type code and the value in the column of
/// its type. Every save has it; <see cref="SqlitePrefsStore"/> is the store over it.
/// </summary>
public sealed class PrefsTable : RecordTable<string, PrefValue>
{
    public const string TableName = "prefs";

    // Codes stored in prefs.type. Spelled out rather than cast from PrefType so that reordering
    // the enum can never reinterpret an old save.
    private const long TypeInt = 0, TypeFloat = 1, TypeText = 2;

    private const string PutRow = "INSERT OR REPLACE INTO prefs(key, type, ivalue, fvalue, tvalue) VALUES ($key, $type, $ivalue, $fvalue, $tvalue)";

    internal PrefsTable()
        : base(TableName, 1,
            [new("key", "TEXT", true), new("type", "INTEGER"), new("ivalue", "INTEGER"), new("fvalue", "REAL"), new("tvalue", "TEXT")],
            StringComparer.Ordinal, StringComparer.Ordinal, new SameValue())
    {
    }

    protected override int ReadRows(SaveTransaction tx, Dictionary<string, PrefValue> records)
    {
        int skipped = 0;
        foreach (var row in tx.Query("SELECT key, type, ivalue, fvalue, tvalue FROM prefs"))
        {
            if (row[0] is string key && row[1] is long type && Decode(type, row[2], row[3], row[4]) is { } value)
                records[key] = value;
            else
                skipped++;
        }
        return skipped;
    }

    protected override void WriteRow(SaveTransaction tx, string key, PrefValue value)
    {
        object? ivalue = null, fvalue = null, tvalue = null;
        long type;
        switch (value.Type)
        {
            case PrefType.Int:
                type = TypeInt;
                ivalue = value.IntValue;
                break;
            case PrefType.Float:
                type = TypeFloat;
                // fvalue holds the number. SQLite can't hold NaN (it goes in as NULL) and folds -0.0
                // into 0, so the float's raw bits ride along in ivalue to settle those cases on load.
                if (!float.IsNaN(value.FloatValue)) fvalue = (double)value.FloatValue;
                ivalue = BitConverter.SingleToInt32Bits(value.FloatValue);
                break;
            default:
                type = TypeText;
                tvalue = value.TextValue ?? "";
                break;
        }
        tx.Execute(PutRow, ("$key", key), ("$type", type), ("$ivalue", ivalue), ("$fvalue", fvalue), ("$tvalue", tvalue));
    }

    private static PrefValue? Decode(long type, object ivalue, object fvalue, object tvalue)
    {
        switch (type)
        {
            case TypeInt:
                return ivalue is long i && i is >= int.MinValue and <= int.MaxValue ? PrefValue.OfInt((int)i) : null;

            case TypeFloat:
                float f;
                if (fvalue is double d) f = (float)d;
                else if (fvalue is long l) f = l;
                else if (fvalue is DBNull) f = float.NaN;
                else return null;
                // The raw bits win only where they agree with the number (0 vs -0, which NaN):
                // if someone edited fvalue by hand, the edit counts.
                if (ivalue is long bits && bits is >= int.MinValue and <= int.MaxValue)
                {
                    float exact = BitConverter.Int32BitsToSingle((int)bits);
                    if (float.IsNaN(f) ? float.IsNaN(exact) : exact == f) f = exact;
                }
                return PrefValue.OfFloat(f);

            case TypeText:
                return tvalue switch
                {
                    string s => PrefValue.OfText(s),
                    DBNull => PrefValue.OfText(""),
                    _ => null,
                };

            default:
                return null;
        }
    }

    /// <summary>Saved values are the same when they have the same type and the same value, floats by their bits.</summary>
    private sealed class SameValue : IEqualityComparer<PrefValue>
    {
        public bool Equals(PrefValue a, PrefValue b)
        {
            if (a.Type != b.Type) return false;
            return a.Type switch
            {
                PrefType.Int => a.IntValue == b.IntValue,
                // By bits: 0.0 and -0.0 are different saves, and NaN is the same as itself.
                PrefType.Float => BitConverter.SingleToInt32Bits(a.FloatValue) == BitConverter.SingleToInt32Bits(b.FloatValue),
                _ => string.Equals(a.TextValue, b.TextValue, StringComparison.Ordinal),
            };
        }

        public int GetHashCode(PrefValue v) => v.Type switch
        {
            PrefType.Int => v.IntValue,
            PrefType.Float => BitConverter.SingleToInt32Bits(v.FloatValue),
            _ => StringComparer.Ordinal.GetHashCode(v.TextValue ?? ""),
        };
    }
}
