namespace Kavro.Platform.Host;

/// <summary>Writes a PNG of the next frame the host draws.</summary>
public interface IScreenshotService
{
    void Capture(string path);
}
