using System.Globalization;

namespace Kavro.App.MainScreen;

/// <summary>The environment the shooting scene opens with, by its index in the catalogue.</summary>
public partial class UIManager
{
    /// <summary>Chooses the environment by its catalogue index, given as text (scripts send it); other text changes nothing.</summary>
    public void SelectEnvironment(string index)
    {
        var count = ((List<string>)uiAssets["Enviroments"]).Count;
        if (int.TryParse(index, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i >= 0 && i < count)
        {
            gameSaver.EnvirmentPos = i;
            gameHelper.showInterstitial();
        }
        else Engine.Log.Warn($"There is no environment \"{index}\".");
    }
}
