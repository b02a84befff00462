using Kavro.Platform.Host;

namespace Kavro.Platform.Input;

/// <summary>The screen locators of the running program, for 3D objects and anything not laid out by a canvas.</summary>
public sealed class ScreenLocators
{
    private readonly List<IScreenLocator> all = new();
    public IReadOnlyList<IScreenLocator> All => all;

    /// <summary>Adds a locator to the engine's list, creating the list on first use.</summary>
    public static void Register(Engine engine, IScreenLocator locator)
    {
        var locators = engine.Services.Find<ScreenLocators>();
        if (locators == null) engine.Services.Set(locators = new ScreenLocators());
        locators.all.Add(locator);
    }
}
