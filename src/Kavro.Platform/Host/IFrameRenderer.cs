namespace Kavro.Platform.Host;

/// <summary>Draws one layer of the frame inside the window host's drawing pass; lower orders draw first.</summary>
public interface IFrameRenderer
{
    int Order { get; }
    void Render(Engine engine);
}
