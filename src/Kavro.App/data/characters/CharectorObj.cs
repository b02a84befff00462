using Kavro.Platform.Animation;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Data;

/// <summary>
/// A character: its name, mood, part and material names, accessories, face photo, voice pitch,
/// size and colours. A null part name means none. The operations that dress a body live in the
/// other part of this class.
/// </summary>
public partial class CharectorObj
{
    public string? name;
    public string? mood;
    public string? hair;
    public string? Beard;
    public string? Mustache;
    public string? Top;
    public string? Bottom;
    public string? TopTex;
    public string? BottomTex;
    public List<AssetObj> Assets = [];
    public AssetObj? faceObj = new("", false);
    public float voiceVal = 1f;
    public float scale = 1f;
    public SerializableColor faceColor = new(Color.White);
    public SerializableColor TopclothColor = new(Color.White);
    public SerializableColor BottomclothColor = new(Color.White);
    public SerializableColor hairColor = new(Color.White);
    public SerializableColor beardColor = new(Color.White);
    public SerializableColor mustacheColor = new(Color.White);

    // The body last dressed from this record: run-time only, never saved.
    private GameObject? gameObject;
    private Animator? animator;
    private Dictionary<string, List<string>>? uiAssets;
    private string? scaleType;

    public CharectorObj() { }

    public CharectorObj(string? Hair, string? Beard, string? Mustache, string? Top, string? Bottom,
        string? TopTex, string? BottomTex, string? name, float voiceVal, string? mood,
        Color faceColor, Color BottomclothColor, Color TopclothColor, Color hairColor, Color beardColor,
        Color mustacheColor, float scale, AssetObj? faceObj)
    {
        hair = Hair;
        this.Beard = Beard;
        this.Mustache = Mustache;
        this.Top = Top;
        this.Bottom = Bottom;
        this.TopTex = TopTex;
        this.BottomTex = BottomTex;
        this.name = name;
        this.voiceVal = voiceVal;
        this.mood = mood;
        this.faceColor = new SerializableColor(faceColor);
        this.BottomclothColor = new SerializableColor(BottomclothColor);
        this.TopclothColor = new SerializableColor(TopclothColor);
        this.hairColor = new SerializableColor(hairColor);
        this.beardColor = new SerializableColor(beardColor);
        this.mustacheColor = new SerializableColor(mustacheColor);
        this.scale = scale;
        this.faceObj = faceObj;
        Assets = [];
    }

    public string? getName() => name;
    public void setName(string? name) => this.name = name;
    public string? getMood() => mood;
    public void setMood(string? mood) => this.mood = mood;
    public float getVoiceVal() => voiceVal;
    public void setVoiceVal(float voiceVal) => this.voiceVal = voiceVal;
    public float getScaleVal() => scale;

    public Color getFaceColor() => faceColor.GetColor();
    public Color getHairColor() => hairColor.GetColor();
    public Color getBeardColor() => beardColor.GetColor();
    public Color getMustacheColor() => mustacheColor.GetColor();
    public Color getTopClothColor() => TopclothColor.GetColor();
    public Color getClothColor() => BottomclothColor.GetColor();

    /// <summary>Adds a new accessory entry, or sets the visibility of every entry with that name.</summary>
    public void setAssetsList(bool act, string name, bool newCh)
    {
        if (newCh)
        {
            Assets.Add(new AssetObj(name, act));
            return;
        }
        foreach (var asset in Assets)
            if (asset.name == name) asset.isVisible = act;
    }

    /// <summary>An accessory and whether it is shown, or the face photo's path and whether it is used.</summary>
    public class AssetObj
    {
        public string? name;
        public bool isVisible;

        public AssetObj() { }

        public AssetObj(string? name, bool isVisible)
        {
            this.name = name;
            this.isVisible = isVisible;
        }

        public string? getName() => name;
        public void setName(string? name) => this.name = name;
        public bool getIsVisible() => isVisible;
        public void setIsVisible(bool isVisible) => this.isVisible = isVisible;
    }
}
