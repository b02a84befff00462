/*
 * Builds the whole shooting scene in code, in steps, and reports progress as it goes. Build
 * creates the camera, sun, environments and groups, then makes one director object and passes it
 * through the control builders, which store their widgets in its fields and point button handlers
 * at its methods. Only when those fields are filled is the director attached to a scene object.
 * Object names matter throughout, because ScenePanels and others find toggles and panels by path.
 * Creation order matters too: a later sibling is drawn over an earlier one.
 */
using System.Numerics;
using Kavro.App.Data;
using Kavro.App.Widgets;
using Kavro.Platform.Audio;
using Kavro.Platform.Cameras;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.Shooting;

/// <summary>
/// The shooting scene: the main camera with its camera brain, the sun, the eight environments, the
/// characters' parent, the camera group, the controls and panels, and the director that brings them
/// to life on its first frame.
/// </summary>
public static class ShootingScene
{
    public const string Name = "ShootingScene";
    /// <summary>
    /// Each entry becomes the object name of a toggle, which ScenePanels passes to setExpression
    /// and compares with a character's mood, so renaming one here changes both.
    /// </summary>
    public static readonly string[] Expressions = ["normal", "smile", "sad", "angry"];
    /// <summary>
    /// State becomes the toggle's object name and is what setAnimation receives; Label is only the
    /// caption, so it can change freely.
    /// </summary>
    public static readonly (string State, string Label)[] Animations =
        [("hi", "Wave"), ("Anim-1", "Hooray"), ("Anim-2", "Wiggle"), ("Anim-3", "Clap"), ("Anim-4", "Robot"), ("Anim-5", "Spin"), ("Anim-6", "Bow"), ("Jump", "Jump")];
    public const float ZoomMin = 1.2f, ZoomMax = 6f, ZoomStart = 3.2f;
    /// <summary>
    /// Half the panel height of 268, so the panel's lower edge lies on the canvas's middle line and
    /// the panel grows upwards from there. Change it together with PanelSize.
    /// </summary>
    private const float PanelCentre = 134f;
    private static readonly Vector2 PanelSize = new(300, 268);

    /// <summary>
    /// An iterator, so nothing is built until the caller enumerates it, and the scene is complete
    /// only when it has run to the end. The yielded values are progress from 0.1 to 1, and the
    /// caller gets control back at each one.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        var engine = scene.Engine;
        // Comes before the HasTemplate and Instantiate calls below, which look templates up in the
        // same resources.
        ShootingTemplates.Register(engine.Resources);

        var cameraObject = scene.Create("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent(new Camera { FieldOfView = 50f, NearClip = 0.05f, FarClip = 200f });
        cameraObject.AddComponent<CameraBrain>();
        cameraObject.Transform.Position = new Vector3(0, 2, -4);

        var sun = scene.Create("Sun");
        // Daylight matches the Day toggle in Corner, which starts on without notifying the
        // director; the two starting states have to be kept in step by hand.
        sun.Transform.EulerAngles = DayNight.DaySun;
        RenderSettings.Of(scene).Sun = sun.AddComponent<Light>();
        yield return 0.1f;

        var envirments = scene.Create("Envirments");
        var list = envirments.AddChild("List");
        // A hard cast: an entry of another type throws here, before any environment is made.
        var names = (List<string>)CharectorAsset.loadUIAssets()["Enviroments"];
        foreach (var environment in names)
        {
            var path = ShootingEnvironments.TemplatePath(environment);
            // A missing one keeps its place in the list, empty, so the others keep their indexes.
            var made = engine.Resources.HasTemplate(path) ? engine.Resources.Instantiate(path, list.Transform) : list.AddChild(environment);
            if (!engine.Resources.HasTemplate(path)) engine.Log.Warn($"No environment template \"{path}\"; it stays empty.");
            // All start hidden. EnvironmentChoice.Keep later picks a child by index, shows it and
            // destroys the rest, so the order of this list is the order of the choice.
            made.SetActive(false);
            // Each pass adds exactly one child, template or not, so the share climbs evenly from
            // 0.1 to 0.6: with eight names the first yields 0.1625 and the last 0.6.
            yield return 0.1f + 0.5f * (list.Transform.ChildCount / (float)names.Count);
        }

        var charectors = scene.Create("mCharectors");
        // The same group goes to the group camera and to the director, so targets the director
        // adds are the ones the camera frames.
        var group = scene.Create("TargetGroup").AddComponent<TargetGroup>();
        var targetCam = scene.Create("targetCam");
        targetCam.AddComponent(new GroupCamera { Group = group, Priority = 20 });
        targetCam.SetActive(false);

        var canvas = UiBuilder.Canvas(scene, "Canvas");
        canvas.GetComponent<Canvas>()!.ReferenceResolution = Screens.ReferenceSize;
        canvas.AddComponent<CanvasExpander>();
        // Created here but not yet part of the scene, so the control builders can fill its fields
        // and bind handlers to it. Anything they need from it must be set in this initializer.
        var director = new GameManagerHelper { mCharectors = charectors, Envirments = envirments, targetGroup = group, targetCam = targetCam, sunLight = sun };
        // Under every control, so a marker never hides a button.
        var markers = UiBuilder.Panel(canvas, ReachMarkers.LayerName);
        BuildControls(canvas, director);
        yield return 0.8f;

        // The microphone plays here, muted, once it is started; the active character's mouth follows it.
        director.microphoneSource = scene.Create("MicrophoneSource").AddComponent(new AudioSource { loop = true, mute = true });
        // The mixer is optional: without the service the effects source is simply given no mixer
        // group.
        var mixer = scene.Engine.Services.Find<AudioMixer>();
        director.audioMixer = mixer;
        director.audioManager = scene.Create("audioManager").AddComponent(new AudioSource { outputAudioMixerGroup = mixer?.FindGroup(StandardMixer.Sfx) });
        SoundEffects.Register(scene.Engine.Resources);
        director.microphoneNotice = ShootingMicrophoneNotice.Build(canvas, director);
        // Under the dialogs, which cover it when they open.
        director.microphoneNotice.Transform.SiblingIndex = canvas.Find("Popups")!.Transform.SiblingIndex;
        // Attached only now, so that when it starts its controls, audio sources and notices are
        // already in its fields.
        var directorObject = scene.Create(GameManagerHelper.ObjectName);
        directorObject.AddComponent(director);
        // Has to share the director's object and follow it, because its Awake finds the director
        // with GetComponent.
        directorObject.AddComponent<ApplicationHelper>();
        directorObject.AddComponent<DesktopDriving>();
        directorObject.AddComponent(new ReachMarkers { layer = markers });
        directorObject.AddComponent(new HeadphoneReporter { target = director, notice = director.HeadPhoneUI });
        yield return 1f;
    }

    /// <summary>
    /// The order sets what covers what: Overlays runs last, so its popups lie over the corner
    /// buttons, panels, sticks and state buttons made before it.
    /// </summary>
    private static void BuildControls(GameObject canvas, GameManagerHelper d)
    {
        Corner(canvas, d);
        Panels(canvas, d);
        Strip(canvas, d);
        Sticks(canvas, d);
        StateButtons(canvas, d);
        Overlays(canvas, d);
    }

    /// <summary>The way home on the left, recording and light on the right.</summary>
    private static void Corner(GameObject canvas, GameManagerHelper d)
    {
        // Offsets count from the anchored corner to the control's centre. Home, centred at 90 and
        // 150 wide, spans 15 to 165, and Store starts at 175, leaving a gap of 10; the legend's
        // "?" button at 530 continues this row.
        var left = new Vector2(0, 1);
        d.homeBtn = Button(canvas, "homeBtn", "Home", left, new Vector2(90, -50), new Vector2(150, 64), MainScreenStyle.Primary,
            () => d.openHomeScene(), 24, icon: MainScreenIcons.Back).GetComponent<Button>();
        Button(canvas, "StoreBtn", "Store", left, new Vector2(250, -50), new Vector2(150, 64), MainScreenStyle.Sun,
            () => d.openHomeWithStore(), 24, icon: MainScreenIcons.Bag);
        Button(canvas, "GalleryBtn", "Gallery", left, new Vector2(410, -50), new Vector2(150, 64), MainScreenStyle.Sea,
            () => d.openHomeWithGallery(), 24, icon: MainScreenIcons.Film);

        var right = new Vector2(1, 1);
        var record = PillToggle(canvas, "recorderBtn", "REC", right, new Vector2(-90, -50), new Vector2(140, 64), MainScreenStyle.Coral);
        d.recorderBtn = record;
        // The toggle's value is not passed on, so recordScreen must work out for itself whether to
        // start or stop. Code that only wants to correct the toggle's look should use
        // SetIsOnWithoutNotify, or it will trigger recording.
        record.onValueChanged.AddListener(_ => d.recordScreen());
        d.pauseResumeBtn = PauseResumeButton(canvas, right, new Vector2(-240, -50), new Vector2(140, 64));
        d.pauseResumeBtn.onClick.AddListener(d.pauseResumeRecorder);
        d.pauseResumeBtn.GameObject.SetActive(false);
        var clock = Card(canvas, "timer", new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(120, 44), MainScreenStyle.Coral, 22);
        Label(clock, "Text", "00:00", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 44), 26, MainScreenStyle.White, MainScreenStyle.Bold);
        var paused = Label(clock, "Paused", "Paused", new Vector2(0.5f, 0), new Vector2(0, -22), new Vector2(160, 36), 26, MainScreenStyle.Coral, MainScreenStyle.Bold);
        paused.GameObject.SetActive(false);
        // Both texts are given explicitly because TimerTxt would otherwise look for a Text on the
        // card itself, while the digits sit on its "Text" child. TimerTxt shows "Paused" when the
        // clock stops and hides it on start or resume.
        d.timer = clock.AddComponent(new TimerTxt { timerTxt = clock.Find("Text")!.GetComponent<Text>(), pausedTxt = paused });
        clock.SetActive(false);

        var light = PillToggle(canvas, "DayNightBtn", "Day", right, new Vector2(-390, -50), new Vector2(140, 64), MainScreenStyle.Sun, isOn: true);
        // Besides telling the director, the handler rewrites the caption, so changing the toggle
        // without notifying would leave the old word on it.
        light.onValueChanged.AddListener(on =>
        {
            d.dayNightToggle(on);
            light.GameObject.Find("Text")!.GetComponent<Text>()!.text = on ? "Day" : "Night";
        });
        var extra = PillToggle(canvas, "ThirtCamBtn", "Group", right, new Vector2(-540, -50), new Vector2(140, 64), MainScreenStyle.Mint);
        extra.onValueChanged.AddListener(d.enableThirtMainCam);
    }

    /// <summary>The panel toggles down the left side and the panels they open beside them.</summary>
    private static void Panels(GameObject canvas, GameManagerHelper d)
    {
        var icons = Rect(canvas, "UIPanelIcons", new Vector2(0, 0.5f), new Vector2(70, 60), new Vector2(110, 360));
        // The group places the toggles, which is why they are created at position zero. Five of 62
        // with four gaps of 10 take 350 of the 360 available, so a sixth needs a taller column.
        icons.AddComponent(new VerticalLayoutGroup { Spacing = 10, ChildAlignment = TextAnchor.UpperCenter });
        d.UIPanelIcons = icons;
        // The names are keys: ScenePanels.WireToggles finds these toggles by them and attaches the
        // listeners, none being added here. Only the cast toggle starts on, because the character
        // strip starts visible while the other panels start hidden.
        foreach (var (name, label, color) in new[]
                 {
                     ("CharacterPanel", "Cast", MainScreenStyle.Primary), ("ExpressionBtn", "Face", MainScreenStyle.Berry),
                     ("AnimationBtn", "Moves", MainScreenStyle.Sea), ("ZoomBtn", "Zoom", MainScreenStyle.Mint), ("SoundsBtn", "Sounds", MainScreenStyle.Sun),
                 })
            PillToggle(icons, name, label, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(110, 62), color, isOn: name == "CharacterPanel");

        // Above the left stick and under the top row, so the stick never lies over a list.
        var layout = Rect(canvas, "UIPanleLayout", new Vector2(0, 0.5f), new Vector2(310, PanelCentre), PanelSize);
        d.UIPanleLayout = layout;
        // ListPanel returns the scroll content, not the card, so the group and the toggles land
        // where ScenePanels looks for them.
        var expressions = ListPanel(layout, "ExpressionPanel");
        // One shared group keeps a single face chosen at a time; the moves below are given no
        // group.
        var faces = new ToggleGroup();
        expressions.AddComponent(faces);
        // The caption is the name with its first letter raised, "smile" giving "Smile"; an empty
        // name would throw on exp[0].
        foreach (var exp in Expressions)
            ListToggle(expressions, exp, char.ToUpperInvariant(exp[0]) + exp[1..], MainScreenStyle.Berry).Group = faces;
        var moves = ListPanel(layout, "AnimationPanel");
        foreach (var (state, label) in Animations) ListToggle(moves, state, label, MainScreenStyle.Sea);
        // Left empty here; the tiles come from the sound catalogue in ScenePanels.BuildSoundTiles.
        ListPanel(layout, "SoundPanel");

        var zoom = Card(layout, "ZoomPanel", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(300, 120));
        Label(zoom, "Title", "Camera distance", new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(280, 36), 22, MainScreenStyle.Ink, MainScreenStyle.Bold);
        // No listener is attached here: ScenePanels.WireToggles connects the slider to the active
        // character's camera through d.zoomController.
        var slider = DefaultControls.Slider(zoom, "zoomController", new Vector2(250, 40), ZoomMin, ZoomMax, ZoomStart);
        slider.GameObject.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(250, 40));
        d.zoomController = slider;
        zoom.SetActive(false);
    }

    /// <summary>A card holding "Scroll View/Viewport/Content", hidden until its toggle opens it.</summary>
    private static GameObject ListPanel(GameObject layout, string name)
    {
        var panel = Card(layout, name, new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        // Leaves a margin of 15 on each side: the 300 by 268 card holds a list of 270 by 238,
        // which the 250 wide toggles fit.
        var listSize = PanelSize - new Vector2(30, 30);
        var scroll = DefaultControls.ScrollList(panel, "Scroll View", listSize, spacing: 10);
        scroll.GameObject.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, listSize);
        panel.SetActive(false);
        return scroll.Content!.GameObject;
    }

    private static Toggle ListToggle(GameObject content, string name, string label, Color color)
    {
        // Passing onColor makes the colour before it the resting colour, so the pill is slate when
        // off and takes the list's own colour when on.
        var toggle = PillToggle(content, name, label, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(250, 56), MainScreenStyle.Slate, onColor: color);
        return toggle;
    }

    /// <summary>The character strip along the bottom, between the sticks.</summary>
    private static void Strip(GameObject canvas, GameManagerHelper d)
    {
        var strip = Rect(canvas, "UI3DPanleLayout", new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(ShootingTemplates.StripMaxWidth, 110));
        // Solid, as the other panels are, so the scene behind never shows through it, by day or by night.
        strip.AddComponent(new Image { Color = MainScreenStyle.Card, CornerRadius = 26, RaycastTarget = false });
        // Holds the character tiles, which are added elsewhere; the layout group centres however
        // many there are.
        var holders = Rect(strip, "uiCharecters", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 96));
        holders.AddComponent(new HorizontalLayoutGroup { Spacing = ShootingTemplates.StripSpacing, ChildAlignment = TextAnchor.MiddleCenter });
        d.UI3DPanleLayout = strip;
        d.uiCharecters = holders;
    }

    private static void Sticks(GameObject canvas, GameManagerHelper d)
    {
        // Each stick covers 50 to 250 from its corner in both directions. The neighbouring
        // controls are placed around that square, so a larger stick means moving them too.
        d.joystick = DefaultControls.Joystick(canvas, "joystick", 200);
        d.joystick.GameObject.RectTransform!.Place(new Vector2(0, 0), new Vector2(150, 150), new Vector2(200, 200));
        d.joystickPos = DefaultControls.Joystick(canvas, "joystickPos", 200);
        d.joystickPos.GameObject.RectTransform!.Place(new Vector2(1, 0), new Vector2(-150, 150), new Vector2(200, 200));
        // A dim base reads over snow and sand alike.
        foreach (var stick in new[] { d.joystick, d.joystickPos }) stick.GetComponent<Image>()!.Color = MainScreenStyle.Ink with { A = 0.28f };
        // Centred at 330 and 110 tall, so its lower edge at 275 clears the right stick's top at
        // 250. A radius of half the size makes it round.
        Button(canvas, "JumpBtn", "Jump", new Vector2(1, 0), new Vector2(-150, 330), new Vector2(110, 110), MainScreenStyle.Berry,
            () => d.jumpCharecter(), 24, radius: 55);
    }

    /// <summary>Sit, pick up, car and door: each offered by a contact, hidden until then.</summary>
    private static void StateButtons(GameObject canvas, GameManagerHelper d)
    {
        // Builds one state button with two captions in the same spot, the offer showing and the
        // undo hidden. The pill's own label is left empty so that it does not show through them.
        Toggle State(string name, string offer, string undo, float y)
        {
            var toggle = PillToggle(canvas, name, "", new Vector2(1, 0), new Vector2(-330, y), new Vector2(150, 64), MainScreenStyle.Primary);
            Label(toggle.GameObject, "Icon", offer, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 56), 24, MainScreenStyle.White, MainScreenStyle.Bold);
            Label(toggle.GameObject, "Icon2", undo, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 56), 24, MainScreenStyle.White, MainScreenStyle.Bold)
                .GameObject.SetActive(false);
            toggle.GameObject.SetActive(false);
            return toggle;
        }
        // The steps of 74 are the height of 64 plus a gap of 10, so all four can be visible at
        // once without overlapping. Their right edge, 255 from the side, just clears the stick.
        d.ShitUpBtn = State("ShitUpBtn", "Sit", "Stand", 190);
        d.PickDropBtn = State("PickDropBtn", "Pick up", "Drop", 264);
        d.doorOpenCloseBtn = State("doorOpenCloseBtn", "Open", "Close", 338);
        d.CarEnterExitBtn = State("CarEnterExitBtn", "Get in", "Get out", 412);
    }

    /// <summary>The watermark, the notices and dialogs (hidden), the loader.</summary>
    private static void Overlays(GameObject canvas, GameManagerHelper d)
    {
        // Shares its place and size with the default mark. Watermark.Show hides that mark when the
        // user has a text, and this label stays empty until it is given one.
        d.watermarkText = Label(canvas, "watermarkText", "", new Vector2(1, 1), new Vector2(-170, -118), new Vector2(300, 40), 26,
            MainScreenStyle.White, MainScreenStyle.Bold);
        d.waterMarkIcon = DefaultMark(canvas);

        // Under the dialogs, which cover it when they open.
        HeadphoneNotice.Build(canvas, d);
        // Made before the legend, which reads this object's sibling index to slip its "?" button
        // underneath. Controls added to the canvas after this point lie over the dialogs.
        var popups = Rect(canvas, "Popups", new Vector2(0.5f, 0.5f), Vector2.Zero, Screens.ReferenceSize);
        d.internetDialog = Popup(popups, "internetDialog", "No connection", "Kavro could not reach its server.", "Quit", "Retry");
        // Its first child's name says why it is shown ("secure": a paid save waits for the retry).
        d.internetDialog.AddChild(GameManagerHelper.NoSecureDialog).Transform.SetAsFirstSibling();
        // "Button" is Quit and "Button2" is Retry, in the order the captions were passed. The
        // lookups assume the popup's layout and throw during the build if a path changes.
        d.internetDialog.Find("PopupDialog/BottomView/Button")!.GetComponent<Button>()!.onClick.AddListener(d.exitApplication);
        d.internetDialog.Find("PopupDialog/BottomView/Button2")!.GetComponent<Button>()!.onClick.AddListener(d.retryInternet);
        d.keysLegend = KeysLegend.Build(popups, canvas);
        VideoPlayerPanel(popups, d);
        d.recordingNotice = Label(canvas, "recordingNotice", "", new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(900, 40), 24,
            MainScreenStyle.White, MainScreenStyle.Bold);
        d.recordingNotice.GameObject.SetActive(false);
        d.countdownText = Label(canvas, "countdown", "", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(300, 260), 200,
            MainScreenStyle.White, MainScreenStyle.Bold);
        d.countdownText.GameObject.SetActive(false);
        (d.sharePanel, _) = SharePopups.Build(canvas);
        // Added after the video panel, so it dims that dialog too when shown; the full screen
        // player comes later still and lies over both.
        d.Loader = UiBuilder.Panel(popups, "Loader", MainScreenStyle.Dim);
        Rect(d.Loader, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96))
            .AddComponent(new Image { Sprite = MainScreenIcons.Spinner, Color = MainScreenStyle.White, RaycastTarget = false });
        d.Loader.Find("Icon")!.AddComponent<Loader>();
        d.Loader.SetActive(false);
        d.fullScreenPlayer = VideoPlayerForm.Build(popups);
    }

    /// <summary>"Kavro" in solid white over a solid dark shadow, hidden until shown: it reads alike over a bright
    /// sky and the night, and night does not change it.</summary>
    private static GameObject DefaultMark(GameObject canvas)
    {
        var size = new Vector2(300, 40);
        var mark = Rect(canvas, "waterMarkIcon", new Vector2(1, 1), new Vector2(-170, -118), size);
        // The shadow has to be created before the white text to be drawn beneath it; the offset of
        // (2, -2) moves it right and down.
        Label(mark, "Shadow", Watermark.DefaultText, new Vector2(0.5f, 0.5f), new Vector2(2, -2), size, 26, MainScreenStyle.Ink, MainScreenStyle.Bold);
        Label(mark, "Text", Watermark.DefaultText, new Vector2(0.5f, 0.5f), Vector2.Zero, size, 26, MainScreenStyle.White, MainScreenStyle.Bold);
        mark.SetActive(false);
        return mark;
    }

    /// <summary>The pause button: child 0 is the pause look, child 1 the resume look.</summary>
    private static Button PauseResumeButton(GameObject canvas, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // A bare holder without a picture of its own, so that exactly one of the two looks is
        // seen. Nothing may be inserted before them, since their child positions are relied on.
        var go = Rect(canvas, "pauseResumeBtn", anchor, position, size);
        var pause = Card(go, "PauseLook", new Vector2(0.5f, 0.5f), Vector2.Zero, size, MainScreenStyle.Slate, size.Y / 2);
        Label(pause, "Text", "Pause", new Vector2(0.5f, 0.5f), Vector2.Zero, size, 24, MainScreenStyle.White, MainScreenStyle.Bold);
        var resume = Card(go, "ResumeLook", new Vector2(0.5f, 0.5f), Vector2.Zero, size, MainScreenStyle.Mint, size.Y / 2);
        Label(resume, "Text", "Resume", new Vector2(0.5f, 0.5f), Vector2.Zero, size, 24, MainScreenStyle.White, MainScreenStyle.Bold);
        resume.SetActive(false);
        // Depends on Card making a child named "Face" with an Image; without that child the build
        // throws here.
        return go.AddComponent(new Button { TargetGraphic = pause.Find("Face")!.GetComponent<Image>() });
    }

    /// <summary>After a stop: the last picture, play, share, edit, and record again (or buy credits when they ran out).</summary>
    private static void VideoPlayerPanel(GameObject popups, GameManagerHelper d)
    {
        // Built active and hidden at the end, with its widgets stored in the director, which fills
        // in the picture and outcome after a take.
        var root = UiBuilder.Panel(popups, "videoPlayer", MainScreenStyle.Dim);
        var card = Card(root, "PopupDialog", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 600));
        Label(card, "Title", "Your video", new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(700, 56), 40, MainScreenStyle.Ink, MainScreenStyle.Bold);
        // 600 by 338 is close to 16:9; PreserveAspect lets a picture of another shape fit inside
        // without stretching.
        d.lastPicImage = Rect(card, "lastPicImage", new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(600, 338))
            .AddComponent(new RawImage { PreserveAspect = true, RaycastTarget = false });
        // Four buttons of 160 at steps of 180 leave gaps of 20 and reach from -350 to 350 within
        // the 720 row.
        var bottom = Rect(card, "BottomView", new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(720, 84));
        Button(bottom, "PlayBtn", "Play", new Vector2(0.5f, 0.5f), new Vector2(-270, 0), new Vector2(160, 70), MainScreenStyle.Primary, d.playRecoredVideo, 26);
        Button(bottom, "ShareBtn", "Share", new Vector2(0.5f, 0.5f), new Vector2(-90, 0), new Vector2(160, 70), MainScreenStyle.Sea, d.shareRecoredVideo, 26);
        Button(bottom, "EditBtn", "Edit", new Vector2(0.5f, 0.5f), new Vector2(90, 0), new Vector2(160, 70), MainScreenStyle.Berry, d.editVideo, 26);
        // Shares its slot with the buy button below, which starts hidden, so whoever shows one
        // must hide the other. It runs the same handler as the close button.
        d.playerRecordBtn = Button(bottom, "playerRecordBtn", "Again", new Vector2(0.5f, 0.5f), new Vector2(270, 0), new Vector2(160, 70),
            MainScreenStyle.Coral, d.hideVideoPlayer, 26);
        d.playerBuyBtn = Button(bottom, "playerBuyBtn", "Buy credits", new Vector2(0.5f, 0.5f), new Vector2(270, 0), new Vector2(160, 70),
            MainScreenStyle.Sun, () => d.openHomeWithStore(), 22);
        d.playerBuyBtn.SetActive(false);
        d.saveAgainBtn = Button(card, "saveAgainBtn", "Save again", new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(220, 60),
            MainScreenStyle.Primary, d.saveAgain, 24);
        d.saveAgainBtn.SetActive(false);
        // Occupies the same spot as the save button above, and starts empty while that button
        // starts hidden.
        d.takeOutcome = Label(card, "TakeOutcome", "", new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(720, 60), 24, MainScreenStyle.Ink, MainScreenStyle.Bold);
        Button(card, "CloseBtn", "X", new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(56, 56), MainScreenStyle.Slate, d.hideVideoPlayer, 26);
        root.SetActive(false);
        d.videoPlayer = root;
    }

    /// <summary>A rounded toggle: slate when off, <paramref name="onColor"/> (or its own colour) when on, a label in "Text".</summary>
    private static Toggle PillToggle(GameObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        bool isOn = false, Color? onColor = null)
    {
        // The meaning of color depends on onColor. Alone, color is the lit colour over a slate
        // base, as with the coral REC pill; with onColor given, color becomes the base and onColor
        // the lit one.
        var go = Card(parent, name, anchor, position, size, onColor == null ? MainScreenStyle.Slate : color, radius: size.Y / 2);
        // Made before the label so the caption stays readable on top, and deaf to the pointer so
        // clicks reach the toggle beneath it.
        var lit = UiBuilder.Panel(go, "On").AddComponent(new Image { Color = onColor ?? color, CornerRadius = size.Y / 2, RaycastTarget = false });
        Label(go, "Text", label, new Vector2(0.5f, 0.5f), Vector2.Zero, size, 24, MainScreenStyle.White, MainScreenStyle.Bold);
        var toggle = go.AddComponent(new Toggle { Graphic = lit });
        // Sets the look without calling listeners, so the caller must make sure the scene already
        // matches the starting state.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }
}
