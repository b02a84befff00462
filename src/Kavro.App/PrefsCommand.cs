using System.Globalization;
using Kavro.Platform.Storage;

namespace Kavro.App;

/// <summary>
/// Support tool "prefs get KEY [--data-dir DIR]": prints a preference from the data folder's
/// encrypted and plain stores, saying which store holds it and as what type.
/// </summary>
public static class PrefsCommand
{
    public const string Usage = "usage: kavro prefs get KEY [--data-dir DIR]";

    /// <param name="args">The arguments after "prefs".</param>
    /// <returns>0 when found, 1 when not found or a store cannot be opened, 2 on a usage error.</returns>
    public static int Run(string[] args, TextWriter output)
    {
        if (!TryParse(args, out var key, out var dataDir))
        {
            output.WriteLine(Usage);
            return 2;
        }

        var folder = DataFolder.Resolve(dataDir);
        IPrefStore encrypted;
        try
        {
            encrypted = EncryptedPrefStore.Open(folder, Settings.Load(folder), output.WriteLine);
        }
        catch (SettingException e)
        {
            output.WriteLine(e.Message);
            return 1;
        }

        var found = Print(output, key, encrypted, "encrypted store");
        found |= Print(output, key, PlainPrefStore.Open(folder, output.WriteLine), "plain store");
        if (!found) output.WriteLine($"\"{key}\" is in neither the encrypted nor the plain store of {folder}");
        return found ? 0 : 1;
    }

    private static bool Print(TextWriter output, string key, IPrefStore store, string storeName)
    {
        if (!store.TryGetValue(key, out var value)) return false;
        var type = value switch { int => "int", float => "float", _ => "string" };
        output.WriteLine($"{storeName} ({type}): {Convert.ToString(value, CultureInfo.InvariantCulture)}");
        return true;
    }

    private static bool TryParse(string[] args, out string key, out string? dataDir)
    {
        key = "";
        dataDir = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] != "--data-dir") rest.Add(args[i]);
            else if (i + 1 < args.Length) dataDir = args[++i];
            else return false;
        }
        if (rest is not ["get", var name]) return false;
        key = name;
        return true;
    }
}
