namespace Kavro.App.Data;

/// <summary>The user's settings; the volumes are mixer levels in decibels.</summary>
public class GameSettings
{
    public int videoQty = 2;
    public int audioQty = 1;
    public int fps = 30;
    public int quality = 3;
    public int uiVolume = -20;
    public int sfxVolume;
    public int musicVolume = -40;
    public string language = "En";
}
