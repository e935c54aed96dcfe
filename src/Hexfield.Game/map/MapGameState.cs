using System.Text;
using System.Text.Json;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The stored conquests of one world map: which areas the player holds, in the order they were taken, and
/// which came last. Kept as one JSON text in the preferences under "QM.MapState." + the map's name.
/// </summary>
public sealed class MapGameState
{
    public const string KEY_PREFIX = "QM.MapState.";
    /// <summary>A stored text that could not be read is moved here, so nothing the player had is thrown away.</summary>
    public const string DAMAGED_SUFFIX = ".Damaged";

    /// <summary>One conquered area.</summary>
    public sealed class TileState
    {
        public string? id = "";
        /// <summary>Always written false; nothing reads it.</summary>
        public bool purchased;
    }

    public string? mapName = "";
    public string? lastConqueredId = "";
    public List<TileState>? conquerList = new();
    private Dictionary<string, TileState> conqueredTiles = new();

    public static string KeyOf(string mapName) => KEY_PREFIX + mapName;

    public void ConquerTile(string id)
    {
        if (Conquered(id)) return;
        lastConqueredId = id;
        var tile = new TileState { id = id, purchased = false };
        conqueredTiles[id] = tile;
        (conquerList ??= new()).Add(tile);
    }

    public bool Conquered(string id) => id != null && conqueredTiles.ContainsKey(id);

    public void Save() => Save(this);

    public static void Save(MapGameState mapGameState) =>
        Prefs.SetString(KeyOf(mapGameState.mapName ?? ""), mapGameState.ToJson());

    public static MapGameState Load(string mapName)
    {
        var key = KeyOf(mapName);
        var text = StoredKeys.MapState(mapName).Read();
        MapGameState state;
        try
        {
            state = FromJson(text);
        }
        // InvalidOperationException: a text escape that is no character (a lone surrogate).
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            var keptUnder = KeepDamaged(key, text);
            Log.Error($"The map state of {mapName} could not be read ({e.Message}); it is kept under {keptUnder} and the map starts afresh.");
            state = new MapGameState();
        }
        state.mapName = mapName;
        state.conquerList ??= new();
        state.RebuildLookup();
        return state;
    }

    // Never overwrite an earlier damaged copy with a different text.
    private static string KeepDamaged(string key, string text)
    {
        var target = key + DAMAGED_SUFFIX;
        for (int n = 2; Prefs.HasKey(target) && Prefs.GetString(target, "") != text; n++)
            target = key + DAMAGED_SUFFIX + "." + n;
        Prefs.SetString(target, text);
        return target;
    }

    private void RebuildLookup()
    {
        conqueredTiles = new Dictionary<string, TileState>(conquerList!.Count);
        for (int i = 0; i < conquerList.Count; i++)
        {
            var tile = conquerList[i];
            // A doubled or id-less entry would break the one-to-one pairing of list and lookup.
            if (tile.id == null || !conqueredTiles.TryAdd(tile.id, tile)) conquerList.RemoveAt(i--);
        }
    }

    // ---- the stored form ----

    /// <summary>The stored document: keys in field order, no white space, absent values left out.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder(64 + (conquerList?.Count ?? 0) * 32);
        sb.Append('{');
        bool first = true;
        if (mapName != null) { Key(sb, "mapName", ref first); Str(sb, mapName); }
        if (lastConqueredId != null) { Key(sb, "lastConqueredId", ref first); Str(sb, lastConqueredId); }
        if (conquerList != null)
        {
            Key(sb, "conquerList", ref first);
            sb.Append('[');
            for (int i = 0; i < conquerList.Count; i++)
            {
                if (i > 0) sb.Append(',');
                var t = conquerList[i];
                sb.Append('{');
                bool f = true;
                if (t.id != null) { Key(sb, "id", ref f); Str(sb, t.id); }
                Key(sb, "purchased", ref f);
                sb.Append(t.purchased ? "true" : "false");
                sb.Append('}');
            }
            sb.Append(']');
        }
        sb.Append('}');
        return sb.ToString();
    }

    private static void Key(StringBuilder sb, string name, ref bool first)
    {
        if (!first) sb.Append(',');
        first = false;
        Str(sb, name);
        sb.Append(':');
    }

    private static void Str(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4"));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    /// <summary>
    /// Fills a new state from a document: each known key fills its field, unknown keys are ignored, missing
    /// ones leave the field as constructed (a missing list stays absent). A value of the wrong kind is a
    /// damaged document.
    /// </summary>
    public static MapGameState FromJson(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the document is not an object");
        var state = new MapGameState { conquerList = null };
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "mapName": state.mapName = ReadString(p.Value, state.mapName); break;
                case "lastConqueredId": state.lastConqueredId = ReadString(p.Value, state.lastConqueredId); break;
                case "conquerList": state.conquerList = ReadList(p.Value); break;
            }
        }
        return state;
    }

    private static string? ReadString(JsonElement v, string? keep) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Null => keep,
        _ => throw new FormatException($"a text was expected, not {v.ValueKind}"),
    };

    private static List<TileState>? ReadList(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException($"a list was expected, not {v.ValueKind}");
        var list = new List<TileState>(v.GetArrayLength());
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind == JsonValueKind.Null) continue;
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"an area was expected, not {e.ValueKind}");
            var tile = new TileState();
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "id": tile.id = ReadString(p.Value, tile.id); break;
                    case "purchased":
                        tile.purchased = p.Value.ValueKind switch
                        {
                            JsonValueKind.True => true,
                            JsonValueKind.False or JsonValueKind.Null => false,
                            _ => throw new FormatException($"true or false was expected, not {p.Value.ValueKind}"),
                        };
                        break;
                }
            }
            list.Add(tile);
        }
        return list;
    }
}
