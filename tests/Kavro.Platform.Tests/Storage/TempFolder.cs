/*
 * Creates a uniquely named directory on construction and removes it with its contents on disposal,
 * so tests that use the same file names do not meet.
 */
namespace Kavro.Platform.Tests.Storage;

/// <summary>A fresh folder deleted with the test.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("kavro-test-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// GetFiles promises no order, so the names are sorted ordinally to let tests compare whole
    /// lists.
    /// </summary>
    public string[] FileNames() =>
        Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
