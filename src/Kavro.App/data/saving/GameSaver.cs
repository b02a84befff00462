using System.Text.Json;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Storage;

namespace Kavro.App.Data;

/// <summary>
/// The one persistent store: the roster, the watermark and the settings, saved in the preference
/// stores, and the choices carried from the main screen into the shooting scene. It lives on the
/// object tagged "GameSaver", which survives every scene load.
/// </summary>
public class GameSaver : Component
{
    public const string Tag = "GameSaver";
    public const string RosterKey = "savedDataA";
    public const string SettingsKey = "GameSetting";

    public static GameSaver? instance;

    public List<CharectorObj> charectors = [];
    public WaterMarkModel WaterMark = new();
    public GameSettings gameSettings = new();
    public int EnvirmentPos;
    public int actPos;
    public List<int> finalCharectorsIds = [];
    public List<CharectorObj> finalCharectors = [];
    public bool isPlacementInterstitialReady;

    private bool nullElementsReported;

    private EncryptedPrefStore SecureStore => Engine.Services.Get<EncryptedPrefStore>();
    private PlainPrefStore PlainStore => Engine.Services.Get<PlainPrefStore>();

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
        if (Engine.Scenes.FindGameObjectsWithTag(Tag).Count > 1)
        {
            Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad();
    }

    public static GameSaver? getInstance() => instance;

    /// <summary>
    /// Writes and reads a roster of one blank character and the settings on a worker thread, so that
    /// the main screen's first <see cref="Load"/> finds the JSON of these records set up.
    /// </summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        RecordJson.Read<SaveObj>(RecordJson.Write(new SaveObj { charectors = [new CharectorObj()] }));
        RecordJson.Read<GameSettings>(RecordJson.Write(new GameSettings()));
    });

    public void Save()
    {
        SecureStore.SetString(RosterKey, Document(charectors));
        actPos = 0;
        saveGameSettings();
    }

    /// <summary>The roster document for the given characters and the current watermark.</summary>
    public string Document(List<CharectorObj> roster) => RecordJson.Write(new SaveObj { charectors = roster, WaterMark = WaterMark });

    public void saveGameSettings()
    {
        PlainStore.SetString(SettingsKey, RecordJson.Write(gameSettings));
        loadGameSettings();
    }

    public void Load()
    {
        var json = SecureStore.GetString(RosterKey);
        if (string.IsNullOrEmpty(json)) return;
        SaveObj doc;
        try { doc = RecordJson.Read<SaveObj>(json); }
        catch (JsonException e)
        {
            // An unreadable document leaves the store as it was.
            Engine.Log.Error($"The saved roster could not be read: {e.Message}");
            return;
        }
        DropNullElements(doc);
        charectors = doc.charectors;
        WaterMark = doc.WaterMark;
        gameSettings.quality = Engine.QualityLevel;
        loadGameSettings();
    }

    // A hand-edited or foreign document may hold null entries: they carry nothing, so they are
    // skipped (and reported once) rather than failing the screens that list the roster.
    private void DropNullElements(SaveObj doc)
    {
        var dropped = doc.charectors.RemoveAll(c => c == null);
        foreach (var record in doc.charectors) dropped += record.Assets.RemoveAll(a => a == null);
        if (dropped == 0 || nullElementsReported) return;
        nullElementsReported = true;
        Engine.Log.Warn($"The saved roster held {dropped} empty entries; they were skipped.");
    }

    public void loadGameSettings()
    {
        var json = PlainStore.GetString(SettingsKey, "");
        if (!string.IsNullOrEmpty(json))
        {
            try
            {
                gameSettings = RecordJson.Read<GameSettings>(json);
                Engine.QualityLevel = gameSettings.quality;
            }
            catch (JsonException e)
            {
                Engine.Log.Error($"The saved settings could not be read: {e.Message}");
            }
        }
        Engine.TargetFrameRate = 60;
    }

    public CharectorObj getCharector(int pos) => charectors[pos];

    public List<CharectorObj> getFinalCharectors()
    {
        finalCharectors = finalCharectorsIds.Select(id => charectors[id]).ToList();
        return finalCharectors;
    }

    public CharectorObj getActiveCharectorObject() => finalCharectors[actPos];
}
