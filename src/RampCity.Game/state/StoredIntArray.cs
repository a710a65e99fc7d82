using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// An int array kept under one settings key as Base64 text of a type byte (1 = 32-bit ints) followed by
/// each element as 4 bytes, least significant first. The text carries no count of its own.
/// </summary>
public static class StoredIntArray
{
    const byte Int32Type = 1;

    /// <summary>Encodes and stores the whole array; false when the store failed (the error is swallowed).</summary>
    public static bool SetIntArray(string key, int[] values)
    {
        try
        {
            SettingsStore.SetText(key, Encode(values));
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"[settings] could not store {key}: {e.Message}");
            return false;
        }
    }

    /// <summary>The stored array, or a new array of <paramref name="defaultSize"/> × <paramref name="defaultValue"/> when the key is absent (nothing written).</summary>
    public static int[] GetIntArray(string key, int defaultValue, int defaultSize)
    {
        if (!SettingsStore.HasKey(key))
        {
            var a = new int[Math.Max(0, defaultSize)];
            if (defaultValue != 0) Array.Fill(a, defaultValue);
            return a;
        }
        return GetIntArray(key);
    }

    /// <summary>The stored array; empty (with an error logged) when the value is damaged.</summary>
    public static int[] GetIntArray(string key)
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(SettingsStore.GetText(key)); }
        catch (FormatException)
        {
            Log.Error("Corrupt preference file for " + key);
            return Array.Empty<int>();
        }
        if (bytes.Length == 0 || (bytes.Length - 1) % 4 != 0)
        {
            Log.Error("Corrupt preference file for " + key);
            return Array.Empty<int>();
        }
        if (bytes[0] != Int32Type)
        {
            Log.Error(key + " is not a " + "Int32" + " array");
            return Array.Empty<int>();
        }
        var result = new int[(bytes.Length - 1) / 4];
        for (int i = 0; i < result.Length; i++)
            result[i] = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1 + 4 * i));
        return result;
    }

    public static string Encode(int[] values)
    {
        var bytes = new byte[1 + 4 * values.Length];
        bytes[0] = Int32Type;
        for (int i = 0; i < values.Length; i++)
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1 + 4 * i), values[i]);
        return Convert.ToBase64String(bytes);
    }
}
