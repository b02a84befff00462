using System.Globalization;
using Kavro.Platform.Storage;

namespace Kavro.App;

/// <summary>
/// Support tool "prefs get KEY [--data-dir DIR]": prints a preference from the data folder's
/// encrypted or plain store. The bare value goes to the output, so that it pipes; which store held
/// it, as what type, and any message go to the error stream. The device secret is in neither store and is never printed.
/// </summary>
public static class PrefsCommand
{
    public const string Usage = "usage: ./kavro prefs get KEY [--data-dir DIR]";

    /// <param name="args">The arguments after "prefs".</param>
    /// <returns>0 when found, 1 when not found or a store cannot be opened, 2 on a usage error.</returns>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (!TryParse(args, out var key, out var dataDir))
        {
            errors.WriteLine(Usage);
            return 2;
        }

        if (key == Backend.DeviceSecret.FileName)
        {
            errors.WriteLine("The device secret is kept sealed in its own file and is never shown.");
            return 1;
        }
        var folder = DataFolder.Resolve(dataDir);
        if (File.Exists(folder))
        {
            errors.WriteLine($"The data folder {folder} is a file, not a folder.");
            return 1;
        }
        IPrefStore encrypted;
        try
        {
            encrypted = EncryptedPrefStore.Open(folder, Settings.Load(folder), errors.WriteLine);
        }
        catch (SettingException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }

        // The encrypted store's value wins; a plain copy of the same key is only mentioned.
        var stores = new (string Name, IPrefStore Store)[] { ("encrypted store", encrypted), ("plain store", PlainPrefStore.Open(folder, errors.WriteLine)) };
        var found = false;
        foreach (var (name, store) in stores)
        {
            if (!store.TryGetValue(key, out var value)) continue;
            var text = Convert.ToString(value, CultureInfo.InvariantCulture);
            var type = value switch { int => "int", float => "float", _ => "string" };
            if (!found) output.WriteLine(text);
            errors.WriteLine(found ? $"also in the {name} ({type}): {text}" : $"{name} ({type})");
            found = true;
        }
        if (!found) errors.WriteLine($"\"{key}\" is in neither the encrypted nor the plain store of {folder}");
        return found ? 0 : 1;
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
