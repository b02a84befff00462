using Kavro.Platform.Cameras;

namespace Kavro.App.Shooting;

/// <summary>The character's free-look and front cameras.</summary>
public partial class MainCharector
{
    public void resetCam() => SetCameras(false);

    public void enableCam() => SetCameras(true);

    /// <summary>At a character's first activation only, its camera swings behind it for half a second.</summary>
    public void lookFront()
    {
        if (!isFirstCamSwitch || charectorCamera == null) return;
        charectorCamera.BindingMode = BindingMode.LockToTarget;
        Invoke(nameof(backToNormalCam), 0.5f);
    }

    public void backToNormalCam()
    {
        isFirstCamSwitch = false;
        if (charectorCamera != null) charectorCamera.BindingMode = BindingMode.SimpleFollowWithWorldUp;
    }

    /// <summary>The middle orbit's radius of the car's camera while driving, else of the character's.</summary>
    public void zoomToCharector(float val)
    {
        var camera = insideCar ? CarVirtualCamera : charectorCamera;
        if (camera != null) camera.MiddleRadius = val;
    }

    /// <summary>The character's two cameras, and while it drives the car's one as well (so switching to
    /// another character leaves the car's picture).</summary>
    private void SetCameras(bool on)
    {
        if (charectorCamera != null) charectorCamera.Enabled = on;
        if (charectorFrontCamera != null) charectorFrontCamera.Enabled = on;
        if (insideCar) CarVirtualCamera?.GameObject.SetActive(on);
    }
}
