using Kavro.App.Backend;
using Kavro.App.Widgets;

namespace Kavro.App.Shooting;

/// <summary>The ways home: plainly, or asking the main screen to open its store or its gallery.</summary>
public partial class GameManagerHelper
{
    public void openHomeScene() => Engine.Scenes.LoadSceneAsync(Screens.MainScreen);

    public void openHomeWithStore()
    {
        GameHelper.isStoreEnabled = true;
        openHomeScene();
    }

    public void openHomeWithGallery()
    {
        GameHelper.isGalleryEnabled = true;
        openHomeScene();
    }
}
