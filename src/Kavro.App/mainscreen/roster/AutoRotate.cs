using System.Numerics;
using Kavro.Platform.Animation;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.MainScreen;

/// <summary>
/// Turntable of a main-screen character model: the finger spins it about its up axis, a tap or a
/// one-second hold on a line-up model opens the character popup, and six seconds after release the
/// model turns back to the front.
/// </summary>
public class AutoRotate : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const string EditorModelName = "PlayerModelCustom";
    public const float LongPressSeconds = 1f;
    public const float TurnBackDelay = 6f;
    public const float TurnBackSeconds = 2f;
    public const float PopupHeight = 276f;

    public float rotSpeed = 500f;
    public UIManager? uiManager;
    public float rotationVal = 180f;

    private bool held;
    private bool pressedThisFrame;

    private bool IsEditorModel => GameObject.Name == EditorModelName;

    protected override void Start() => uiManager = Find(UIManager.ObjectName)?.GetComponent<UIManager>();

    public void OnPointerDown(PointerEventData e)
    {
        held = pressedThisFrame = true;
        if (!IsEditorModel) Invoke(nameof(longPress), LongPressSeconds);
        CancelInvoke(nameof(rotateTofront));
        // The finger takes over from a turn-back that is still running.
        Engine.Tweens.CancelFor(Transform);
    }

    public void OnPointerUp(PointerEventData e)
    {
        held = false;
        if (!IsEditorModel) CancelInvoke(nameof(longPress));
        CancelInvoke(nameof(rotateTofront));
        Invoke(nameof(rotateTofront), TurnBackDelay);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsEditorModel) longPress();
    }

    protected override void Update()
    {
        // The press frame's movement happened before the finger was down.
        if (pressedThisFrame)
        {
            pressedThisFrame = false;
            return;
        }
        if (!held || !Engine.Input.IsPointerHeld) return;
        var a = Engine.Input.GetAxis("Mouse X") * rotSpeed * 0.017453292f;
        if (a == 0) return;
        Transform.LocalRotation *= EulerMath.FromEuler(new Vector3(0, -a, 0));
        if (a > 0 && !IsEditorModel) CancelInvoke(nameof(longPress));
    }

    /// <summary>Opens the popup above this model's line-up holder and waves.</summary>
    public void longPress()
    {
        var holder = Transform.Parent!;
        var x = holder.GameObject.RectTransform?.AnchoredPosition.X ?? 0f;
        uiManager?.setPopupWindowPos(x, PopupHeight, holder.Name, holder.SiblingIndex);
        GetComponent<Animator>()?.Play(UIManager.GreetState);
    }

    /// <summary>Closes the popup and eases the model back to face the viewer.</summary>
    public void rotateTofront()
    {
        uiManager?.setPopupWindowPosHide();
        Engine.Tweens.RotateLocal(Transform, new Vector3(0, rotationVal, 0), TurnBackSeconds);
    }
}
