using Kavro.App.Backend;
using Kavro.App.Widgets;
using Kavro.Platform.Input;
using Kavro.Platform.Media;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.VideoEditor;

/// <summary>
/// Director of the editor: opens the requested videos as takes, plays the selected take's kept part
/// in the preview with its sound, moves its trim by the handles and the keys (Space plays and pauses,
/// the arrows step a frame, Shift with them a second, Home and End go to the ends, I and O set the
/// start and the end at the playhead) and goes back where it came from, asking first when the edit is unsaved.
/// </summary>
public sealed class VideoEditorScreen : Component
{
    public required EditorViews Views { get; init; }
    public EditSession Session { get; } = new();

    private MoviePlayer player = null!;
    private TimelineView timeline = null!;
    private TitleCardPanel title = null!;
    private Text playLabel = null!;
    private Image playIcon = null!;
    private string? shown;
    // Where the playhead goes once the take shown is read.
    private double? pendingSeek;
    private int probing;

    /// <summary>Where the preview is in the selected take, in seconds.</summary>
    public double Playhead => pendingSeek ?? (player.isPrepared ? player.time : 0);

    public MoviePlayer Player => player;

    public ExportDialog Export { get; private set; } = null!;

    /// <summary>A take is being read before it joins the edit.</summary>
    public bool Busy => probing > 0;

    protected override void Awake()
    {
        player = Views.Picture.GameObject.AddComponent<MoviePlayer>();
        Views.Picture.Texture = player.Output;
        timeline = new TimelineView(Views);
        var fonts = VideoEditorScene.Fonts;
        title = new TitleCardPanel(Views, Session, fonts);
        title.Wire();
        new TakeStrip(Views, Session, path => Open(path, change: true)).Wire();
        Session.Changed += ShowSelected;
        Export = new ExportDialog(Views, Session, new VideoExport(Engine.Services.Get<FontLibrary>()), player.Pause);
        Export.Wire();
        Views.PlayButton.GetComponent<Button>()!.onClick.AddListener(TogglePlay);
        playLabel = Views.PlayButton.Find("Text")!.GetComponent<Text>()!;
        playIcon = Views.PlayButton.Find("Icon")!.GetComponent<Image>()!;
        Views.Canvas.Find("BackBtn")!.GetComponent<Button>()!.onClick.AddListener(Leave);
        Views.LeaveDialog.Find("PopupDialog/BottomView/Button")!.GetComponent<Button>()!.onClick
            .AddListener(() => Views.LeaveDialog.GetComponent<PopupDialogScript>()!.hidePopup());
        Views.LeaveDialog.Find("PopupDialog/BottomView/Button2")!.GetComponent<Button>()!.onClick.AddListener(GoBack);
        Views.Track.GameObject.AddComponent(new TimelineDrag { Track = Views.Track, OnPress = true, To = share => SeekTo(share * Length) });
        Views.InHandle.GameObject.AddComponent(new TimelineDrag { Track = Views.Track, To = share => Trim(share * Length, start: true) });
        Views.OutHandle.GameObject.AddComponent(new TimelineDrag { Track = Views.Track, To = share => Trim(share * Length, start: false) });
        foreach (var video in VideoEditorRequest.Of(Engine)?.Videos ?? []) Open(video, change: false);
        ShowSelected();
    }

    private double Length => Session.Selected?.Length ?? 0;

    /// <summary>Reads the video's length in the background, then puts it after the other takes.</summary>
    public void Open(string video, bool change)
    {
        probing++;
        Task.Run(() => MovieSound.Probe(video)).ContinueWith(t => Engine.Post(() =>
        {
            probing--;
            if (IsDestroyed) return;
            if (t.Result is { } length) Session.Add(new EditTake(video, length), change);
            else Engine.Log.Warn($"The editor cannot read {video}.");
        }), TaskScheduler.Default);
    }

    /// <summary>Space: plays the kept part from the playhead (from its start when outside it), or pauses.</summary>
    public void TogglePlay()
    {
        if (Session.Selected is not { } take || !player.isPrepared) return;
        if (player.isPlaying)
        {
            player.Pause();
            return;
        }
        if (Playhead < take.In || Playhead >= take.Out - EditSession.Frame / 2) player.Seek(take.In);
        player.Play();
    }

    /// <summary>Escape and Back: home at once when everything is exported, else after asking.</summary>
    public void Leave()
    {
        if (Session.Unsaved) Views.LeaveDialog.SetActive(true);
        else GoBack();
    }

    private void GoBack()
    {
        player.Stop();
        var back = VideoEditorRequest.Of(Engine)?.ReturnScene ?? Screens.MainScreen;
        // The main screen opens on the gallery, where the new videos are.
        if (back == Screens.MainScreen) GameHelper.isGalleryEnabled = true;
        Engine.Scenes.LoadSceneAsync(back);
    }

    private void ShowSelected()
    {
        if (Session.Selected is not { } take || take.Path == shown) return;
        shown = take.Path;
        Views.Filmstrip.Show(take.Path, take.Length);
        player.Prepare(take.Path);
        pendingSeek = take.In;
    }

    private void SeekTo(double seconds)
    {
        if (Session.Selected == null) return;
        player.Pause();
        var at = Math.Clamp(seconds, 0, Length);
        if (player.isPrepared) player.Seek(at);
        else pendingSeek = at;
    }

    private void Trim(double seconds, bool start)
    {
        if (start) Session.SetIn(seconds);
        else Session.SetOut(seconds);
        SeekTo(start ? Session.Selected!.In : Session.Selected!.Out);
    }

    protected override void Update()
    {
        if (pendingSeek is { } at && player.isPrepared)
        {
            pendingSeek = null;
            player.Seek(at);
        }
        // The preview stops at the end of the kept part.
        if (player.isPlaying && Session.Selected is { } take && player.time >= take.Out)
        {
            player.Pause();
            player.Seek(take.Out);
        }
        Keys();
        var playing = player.isPlaying || player.WillPlay;
        playLabel.text = playing ? "Pause" : "Play";
        playIcon.Sprite = playing ? MainScreenIcons.Pause : MainScreenIcons.Play;
        timeline.Show(Session, Playhead);
        title.ShowAt(Playhead);
    }

    /// <summary>The editor's keys, unless a popup is open or the title is being typed.</summary>
    private void Keys()
    {
        var input = Engine.Input;
        if (Views.TitleInput.IsFocused || Views.Popups.Transform.Children.Any(c => c.GameObject.ActiveSelf && c.Name != Tooltip.ObjectName)) return;
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var step = shift ? 1 : EditSession.Frame;
        if (input.GetKeyDown(Key.Space)) TogglePlay();
        else if (input.GetKeyDown(Key.Right)) SeekTo(Playhead + step);
        else if (input.GetKeyDown(Key.Left)) SeekTo(Playhead - step);
        else if (input.GetKeyDown(Key.Home)) SeekTo(0);
        else if (input.GetKeyDown(Key.End)) SeekTo(Length);
        else if (input.GetKeyDown(Key.I)) Session.SetIn(Playhead);
        else if (input.GetKeyDown(Key.O)) Session.SetOut(Playhead);
    }
}
