using System.Text.Json.Nodes;
using Kavro.App.Data;
using Kavro.Platform.Net;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Services;
using static Kavro.App.Backend.GameHelper;

namespace Kavro.App.Backend;

/// <summary>
/// Fills an advert slot: asks the Kavro server for a clip and its ticket, keeps the clip on disk
/// (straight to the file as it arrives) and loads the slot with it. The wheel's advert must bring
/// the sector its ticket pays.
/// </summary>
public sealed class AdvertLoader(Component owner, string wheelPlacement)
{
    public const string AdvertsFolder = "adverts";

    /// <summary>The largest advert kept: the server takes clips of at most 64 MB.</summary>
    public const long MaxAdvertBytes = 64L << 20;

    public void Load(AdvertSlot? slot)
    {
        if (slot == null) return;
        slot.IsLoading = true;
        owner.StartCoroutine(LoadTask(slot));
    }

    private IEnumerator<object?> LoadTask(AdvertSlot slot)
    {
        try
        {
            foreach (var step in Fetch(slot)) yield return step;
        }
        finally { slot.IsLoading = false; }
    }

    private IEnumerable<object?> Fetch(AdvertSlot slot)
    {
        var engine = owner.Engine;
        JsonNode? reply = null;
        yield return ServerClient.Post(engine, r => reply = r,
        [
            new(Constants.FORM_FIELD_DEVICE, engine.Services.Get<DeviceFacts>().DeviceUniqueIdentifier),
            new(Constants.FORM_FIELD_PLACEMENT, slot.Placement),
            new(Constants.FORM_FIELD_TYPE, Constants.USER_GET_ADVERT),
        ]);
        if (!ServerReply.IsSuccess(reply)) yield break;
        var data = reply![ServerReply.DataKey];
        var id = ServerReply.Text(data, "id");
        var title = ServerReply.Text(data, "title") ?? "";
        var ticket = ServerReply.Text(data, "ticket");
        var video = ServerReply.Text(data, "video");
        var sector = ServerReply.Int(data, "sector");
        var wheel = slot.Placement == wheelPlacement;
        // The id names a file and the address is fetched: both must have the forms this server gives.
        if (id is not { Length: > 0 and <= 32 } || !id.All(char.IsAsciiHexDigitLower) || ticket is not { Length: > 0 } ||
            video != "/kavro/adverts/" + id + ".mp4" || (wheel && sector is not (>= 0 and < FortuneWheelManager.Sectors)))
        {
            engine.Log.Warn($"An advert reply for \"{slot.Placement}\" had unusable fields; no advert loaded.");
            yield break;
        }
        var folder = Path.Combine(Utilty.getAppDataDir(), AdvertsFolder);
        var file = Path.Combine(folder, id + ".mp4");
        if (!File.Exists(file))
        {
            // Per slot: the slots may be served the same advert at once.
            var part = $"{file}.{slot.Placement}.part";
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.Log.Warn($"Advert {id} not kept: {e.Message}");
                yield break;
            }
            var request = engine.Services.Get<HttpService>()
                .Download(new Uri(new Uri(ServerClient.ApiUrl(engine)), video).ToString(), part, MaxAdvertBytes, ServerClient.RequestTimeout(engine));
            yield return request;
            if (!request.Succeeded)
            {
                engine.Log.Info($"Advert {id} not downloaded: {request.Error}");
                yield break;
            }
            if (!Keep(part, file)) yield break;
        }
        slot.Load(title, new AdvertReward(ticket, wheel ? sector : null), file);
    }

    /// <summary>Moves a finished download into place; false, with a log line and no file left, when it came empty or cannot be moved.</summary>
    private bool Keep(string part, string file)
    {
        try
        {
            if (new FileInfo(part).Length > 0)
            {
                File.Move(part, file, overwrite: true);
                return true;
            }
            File.Delete(part);
            owner.Engine.Log.Info($"Advert {Path.GetFileName(file)} came empty; not kept.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            owner.Engine.Log.Warn($"Advert {Path.GetFileName(file)} not kept: {e.Message}");
        }
        return false;
    }
}
