using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Widgets;

/// <summary>
/// Shows an address (a web page, a file, a folder) that nothing on this desktop could open, with a
/// button that copies it, so that the user can open it some other way.
/// </summary>
public class AddressDialog : Component
{
    public const string Explanation = "Nothing on this computer could open it. Copy it and open it yourself:";
    public const string Copied = "Copied to the clipboard.";
    public const string NoClipboard = "Couldn't copy: this desktop has no clipboard.";

    public GameObject Popup { get; init; } = null!;
    public Text MessageLabel { get; init; } = null!;
    public Text StatusLabel { get; init; } = null!;

    public string Address { get; private set; } = "";

    public void Show(string address)
    {
        Address = address;
        MessageLabel.text = Explanation + "\n" + address;
        StatusLabel.text = "";
        // Over whichever dialog asked to open the address.
        Popup.Transform.SetAsLastSibling();
        Popup.SetActive(true);
    }

    public void Copy() => StatusLabel.text = CopyToClipboard(Engine, Address);

    /// <summary>Puts <paramref name="text"/> on the clipboard; the line that tells the user how that went.</summary>
    public static string CopyToClipboard(Engine engine, string text)
    {
        if (engine.Services.Find<IClipboard>() is not { } clipboard) return NoClipboard;
        clipboard.SetText(text);
        return Copied;
    }
}
