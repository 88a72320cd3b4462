/*
 * Saves a descriptor to JSON and restores it, treating stored data as unchecked input. Writing
 * emits the live fields directly, while reading runs each value through a helper that throws
 * InvalidDataException when the value breaks a rule. The resolutions are read first because they
 * set the row count and row length that the grid is checked against. The write and read sides
 * share key names, colour channel order and the x + z × ResolutionX layout, so a change to one
 * needs the same change in the other.
 */
using System.Text.Json;
using Praline.Engine.Mathematics;

namespace Sorvel;

/// <remarks>
/// Stored form: the two resolutions, the two colours as [r, g, b, a], and the fixed grid as one
/// string per z row of '0' (free) and '1' (fixed) characters, x running left to right, so a designer
/// can read the mask in the file. A descriptor that was never enabled has no grid and stores none.
/// </remarks>
public sealed partial class SorvelDescriptor
{
    /// <inheritdoc />
    protected override void WriteData(Utf8JsonWriter writer)
    {
        writer.WriteNumber("resolutionX", ResolutionX);
        writer.WriteNumber("resolutionZ", ResolutionZ);
        WriteColor(writer, "defaultColor", defaultColor);
        WriteColor(writer, "fixedColor", fixedColor);
        if (fixedGrid is null)
        {
            return;
        }

        writer.WriteStartArray("fixedGrid");
        // One buffer serves every row: the writer copies the characters out before the next pass
        // overwrites them.
        Span<char> row = stackalloc char[ResolutionX];
        for (var z = 0; z < ResolutionZ; z++)
        {
            for (var x = 0; x < ResolutionX; x++)
            {
                // With ResolutionX = 50, sample (3, 2) is character 3 of row 2 and element 3 + 2 ×
                // 50 = 103.
                row[x] = fixedGrid[x + (z * ResolutionX)] ? '1' : '0';
            }

            writer.WriteStringValue(row);
        }

        writer.WriteEndArray();
    }

    /// <inheritdoc />
    protected override void ReadData(JsonElement data)
    {
        var resolutionX = ReadResolution(data, "resolutionX");
        var resolutionZ = ReadResolution(data, "resolutionZ");
        // A missing colour key leaves the current colour in place; only the resolutions are
        // mandatory.
        if (data.TryGetProperty("defaultColor", out var free))
        {
            defaultColor = ReadColor(free, "defaultColor");
        }

        if (data.TryGetProperty("fixedColor", out var fixedOne))
        {
            fixedColor = ReadColor(fixedOne, "fixedColor");
        }

        bool[]? grid = null;
        if (data.TryGetProperty("fixedGrid", out var rows) && rows.ValueKind != JsonValueKind.Null)
        {
            grid = ReadGrid(rows, resolutionX, resolutionZ);
        }

        // Assigned together, after the grid has been checked, so a rejected grid leaves the
        // previous resolutions and flags matching each other. A null grid is stored as such, and
        // OnEnable builds an all-free one when it finds null.
        ResolutionX = resolutionX;
        ResolutionZ = resolutionZ;
        fixedGrid = grid;
    }

    private int ReadResolution(JsonElement data, string key)
    {
        // A fraction such as 2.5 or a number beyond the int range fails here with the same message
        // as a missing key.
        if (!data.TryGetProperty(key, out var value) || !value.TryGetInt32(out var n))
        {
            throw new InvalidDataException($"A descriptor needs an integer \"{key}\".");
        }

        // The sample spacing is undefined below 2 and the grids are sized for the maximum.
        if (n < 2 || n > MaxResolution)
        {
            throw new InvalidDataException($"\"{key}\" is {n}; it must lie in 2..{MaxResolution}.");
        }

        return n;
    }

    private static bool[] ReadGrid(JsonElement rows, int resolutionX, int resolutionZ)
    {
        if (rows.ValueKind != JsonValueKind.Array || rows.GetArrayLength() != resolutionZ)
        {
            throw new InvalidDataException($"\"fixedGrid\" must be an array of {resolutionZ} rows.");
        }

        var grid = new bool[resolutionX * resolutionZ];
        var z = 0;
        foreach (var row in rows.EnumerateArray())
        {
            // A row that is not a string takes length 0, which cannot equal a resolution of at
            // least 2, so the length check rejects it too.
            var text = row.ValueKind == JsonValueKind.String ? row.GetString()! : string.Empty;
            if (text.Length != resolutionX)
            {
                throw new InvalidDataException($"Row {z} of \"fixedGrid\" must be a string of {resolutionX} '0' or '1' characters.");
            }

            for (var x = 0; x < resolutionX; x++)
            {
                grid[x + (z * resolutionX)] = text[x] switch
                {
                    '0' => false,
                    '1' => true,
                    _ => throw new InvalidDataException($"Row {z} of \"fixedGrid\" holds '{text[x]}' at {x}; only '0' and '1' are allowed."),
                };
            }

            z++;
        }

        return grid;
    }

    private static void WriteColor(Utf8JsonWriter writer, string key, Color c)
    {
        writer.WriteStartArray(key);
        writer.WriteNumberValue(c.r);
        writer.WriteNumberValue(c.g);
        writer.WriteNumberValue(c.b);
        writer.WriteNumberValue(c.a);
        writer.WriteEndArray();
    }

    private static Color ReadColor(JsonElement value, string key)
    {
        // Exactly four elements are required, which also keeps the index into the four-float
        // buffer below in range.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 4)
        {
            throw new InvalidDataException($"\"{key}\" must be [r, g, b, a].");
        }

        Span<float> c = stackalloc float[4];
        var i = 0;
        foreach (var e in value.EnumerateArray())
        {
            // A number too large for a float, such as 1e40, can parse as infinity, hence the
            // separate finite test. Values outside 0 to 1 are accepted unchanged.
            if (!e.TryGetSingle(out c[i]) || !float.IsFinite(c[i]))
            {
                throw new InvalidDataException($"\"{key}\" must hold four finite numbers.");
            }

            i++;
        }

        return new Color(c[0], c[1], c[2], c[3]);
    }
}
