using Kavro.Platform.Animation;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Widgets;

/// <summary>Closes a popup: plays its closing animation, at whose end the popup deactivates itself.</summary>
public class PopupDialogScript : Component
{
    public const string CloseState = "closePopup";

    public void hidePopup() => GetComponent<Animator>()?.Play(CloseState);

    /// <summary>End of "closePopup".</summary>
    public void onClosePupup() => GameObject.SetActive(false);
}
