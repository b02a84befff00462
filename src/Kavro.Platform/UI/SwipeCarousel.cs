using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// A row of equally wide items, one page each: a one-finger drag past <see cref="swipeThrustHold"/>
/// pixels moves one page, the row eases onto it, the current item shows full size and opaque with
/// its "Button", the others at 0.7 and half transparent, and every change is reported through
/// <see cref="m_MyEvent"/>. The owner creates the items under <see cref="cartoonWindow"/> and then
/// enables the component; its first start lays them out and reports the first one.
/// </summary>
public class SwipeCarousel : Component, IPointerEnterHandler, IPointerExitHandler
{
    public const float EaseSeconds = 0.333f;
    public const float SideScale = 0.7f;
    public const string Right = "right";
    public const string Left = "left";

    public List<RectTransform> introImages = [];
    public float wide;
    public float mousePositionStartX;
    public float mousePositionEndX;
    public float dragAmount;
    public float screenPosition;
    public float lastScreenPosition;
    public float lerpTimer;
    public float lerpPage;
    public int pageCount = 1;
    public string side = "";
    public int swipeThrustHold = 30;
    public int spaceBetweenProfileImages = 30;
    public bool canSwipe;
    public bool isUIEle;
    public GameObject cartoonWindow = null!;
    public UiEvent<SliderModel>? m_MyEvent;

    /// <summary>Index of the item shown full size.</summary>
    public int CurrentIndex => side == Right ? pageCount - 1 : pageCount;

    private float Step => wide + spaceBetweenProfileImages;

    protected override void Awake() => m_MyEvent ??= new UiEvent<SliderModel>();

    protected override void Start()
    {
        wide = Width();
        Refill();
        side = Right;
        if (introImages.Count > 0) selectedItem(introImages[0], 0);
    }

    public void OnPointerEnter(PointerEventData e) => isUIEle = true;

    public void OnPointerExit(PointerEventData e) => isUIEle = false;

    protected internal override void Update()
    {
        if (introImages.Count == 0) return;
        var input = Engine.Input;
        var pointerX = input.PointerPosition.X;

        lerpTimer += Time.DeltaTime;
        if (lerpTimer < EaseSeconds)
        {
            screenPosition = Lerp(lastScreenPosition, -lerpPage, lerpTimer * 3);
            lastScreenPosition = screenPosition;
        }

        if (input.PointerPressedThisFrame && isUIEle && introImages.Count >= 2)
        {
            canSwipe = true;
            mousePositionStartX = pointerX;
        }
        if (input.IsPointerHeld && canSwipe)
        {
            mousePositionEndX = pointerX;
            dragAmount = pointerX - mousePositionStartX;
            screenPosition = dragAmount + lastScreenPosition;
        }
        if (Math.Abs(dragAmount) > swipeThrustHold && canSwipe)
        {
            canSwipe = false;
            lastScreenPosition = screenPosition;
            if (pageCount < introImages.Count) OnSwipeComplete();
            else if (pageCount == introImages.Count)
            {
                // Past the last item the row only eases back.
                if (dragAmount < 0) lerpTimer = 0;
                else if (dragAmount > 0) OnSwipeComplete();
            }
        }
        if (input.PointerReleasedThisFrame && Math.Abs(dragAmount) < swipeThrustHold) lerpTimer = 0;

        Layout();
    }

    /// <summary>Moves one page by the direction of the finished drag and reports the new current item.</summary>
    public void OnSwipeComplete()
    {
        lastScreenPosition = screenPosition;
        if (dragAmount > 0)
        {
            if (pageCount == 0)
            {
                lerpTimer = 0;
                lerpPage = 0;
                return;
            }
            if (side == Right) pageCount--;
            side = Left;
            lerpTimer = 0;
            pageCount = Math.Max(0, pageCount - 1);
            lerpPage = Step * pageCount;
            selectedItem(introImages[pageCount], pageCount);
        }
        else if (dragAmount < 0)
        {
            if (side == Left) pageCount++;
            side = Right;
            lerpPage = Step * pageCount;
            lerpTimer = 0;
            pageCount++;
            selectedItem(introImages[pageCount - 1], pageCount - 1);
        }
    }

    /// <summary>Starts over from the container's children after the owner removed one; the first is reported a second later.</summary>
    public void removeItem(int pos)
    {
        Refill();
        wide = Width();
        lastScreenPosition = lerpTimer = dragAmount = screenPosition = mousePositionStartX = mousePositionEndX = lerpPage = 0;
        pageCount = 1;
        side = Right;
        if (introImages.Count > 0) Invoke(nameof(triggerEvent), 1f);
    }

    public void triggerEvent()
    {
        if (introImages.Count > 0) selectedItem(introImages[0], 0);
    }

    public void selectedItem(RectTransform item, int index) => m_MyEvent!.Invoke(new SliderModel(index, item));

    private void Refill()
    {
        introImages.Clear();
        foreach (var child in cartoonWindow.Transform.Children)
            if (child is RectTransform rect && !child.GameObject.IsDestroyed) introImages.Add(rect);
        for (var i = 0; i < introImages.Count; i++) introImages[i].AnchoredPosition = new Vector2(Step * i, 0);
    }

    private void Layout()
    {
        var k = Math.Clamp(Time.DeltaTime * 5, 0, 1);
        var current = CurrentIndex;
        for (var i = 0; i < introImages.Count; i++)
        {
            var item = introImages[i];
            if (item.GameObject.IsDestroyed) continue;
            item.AnchoredPosition = new Vector2(screenPosition + Step * i, 0);
            var isCurrent = i == current;
            var target = isCurrent ? 1f : SideScale;
            var s = item.LocalScale;
            item.LocalScale = s + (new Vector3(target) - s) * k;
            item.GameObject.Find("Button")?.SetActive(isCurrent);
            SetAlpha(item.GameObject, isCurrent ? 1f : 0.5f);
            SetAlpha(item.GameObject.Find("Image"), isCurrent ? 1f : 0.5f);
            SetAlpha(item.GameObject.Find("Tex"), isCurrent ? 0.2f : 0f);
        }
    }

    private static void SetAlpha(GameObject? go, float alpha)
    {
        if (go?.GetComponent<Graphic>() is { } g) g.Color = g.Color with { A = alpha };
    }

    private float Width() => cartoonWindow.RectTransform is { } rect ? UiLayout.LocalRect(rect).Width : 0;

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);
}
