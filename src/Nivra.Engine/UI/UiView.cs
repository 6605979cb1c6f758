using System.Numerics;

namespace Nivra.Engine.UI;

/// <summary>
/// A panel that shows and hides with an animation: it fades its canvas group and scales from
/// <see cref="HiddenScale"/> over <see cref="ShowDuration"/> / <see cref="HideDuration"/> seconds of
/// game time. Showing turns the object on first; a finished hide (or a hide at once) turns it off.
/// Showing a view that is showing or visible changes nothing; reversing mid-way continues from
/// where the animation is. A view with <see cref="AutoHideAfter"/> hides itself that many seconds
/// after it became visible. The state of a view never shown is taken from its object's active flag;
/// a view whose parent is switched off while it hides is hidden at once.
/// </summary>
public sealed class UiView : Component
{
    private UiViewState? _state;
    private float _progress; // 0 hidden .. 1 visible
    private float _visibleFor;

    public float ShowDuration { get; set; } = 0.25f;

    public float HideDuration { get; set; } = 0.2f;

    /// <summary>Scale the view grows from when shown and shrinks to when hidden (1 = fade only).</summary>
    public float HiddenScale { get; set; } = 0.8f;

    /// <summary>Fade the canvas group (added when missing) as well as scaling.</summary>
    public bool Fade { get; set; } = true;

    /// <summary>Seconds a visible view stays before hiding itself; 0 = until told.</summary>
    public float AutoHideAfter { get; set; }

    public UiEvent OnShowStarted { get; } = new();

    public UiEvent OnShown { get; } = new();

    public UiEvent OnHideStarted { get; } = new();

    public UiEvent OnHidden { get; } = new();

    public UiViewState State => _state ??= GameObject.ActiveSelf ? UiViewState.Visible : UiViewState.Hidden;

    public bool IsHidden => State == UiViewState.Hidden;

    public bool IsShowing => State == UiViewState.Showing;

    public bool IsVisible => State == UiViewState.Visible;

    public bool IsHiding => State == UiViewState.Hiding;

    /// <summary>Shows the view, animated unless <paramref name="instant"/>.</summary>
    public void Show(bool instant = false)
    {
        var state = State;
        if (state == UiViewState.Visible || (state == UiViewState.Showing && !instant))
            return;
        if (state == UiViewState.Hidden)
            _progress = 0;
        GameObject.SetActive(true);
        _state = UiViewState.Showing;
        _visibleFor = 0;
        OnShowStarted.Invoke();
        if (instant || ShowDuration <= 0)
            FinishShow();
        else
            Apply();
    }

    /// <summary>Hides the view, animated unless <paramref name="instant"/>; a hidden view stays as it is.</summary>
    public void Hide(bool instant = false)
    {
        var state = State;
        if (state == UiViewState.Hidden || (state == UiViewState.Hiding && !instant))
            return;
        _state = UiViewState.Hiding;
        OnHideStarted.Invoke();
        if (instant || HideDuration <= 0 || !GameObject.ActiveInHierarchy)
            FinishHide();
    }

    protected internal override void Update()
    {
        base.Update();
        float dt = Time.DeltaTime;
        switch (State)
        {
            case UiViewState.Showing:
                _progress = Math.Min(1, _progress + dt / ShowDuration);
                if (_progress >= 1) FinishShow();
                else Apply();
                break;
            case UiViewState.Hiding:
                _progress = Math.Max(0, _progress - dt / HideDuration);
                if (_progress <= 0) FinishHide();
                else Apply();
                break;
            case UiViewState.Visible when AutoHideAfter > 0:
                _visibleFor += dt;
                if (_visibleFor >= AutoHideAfter)
                    Hide();
                break;
        }
    }

    protected internal override void OnDisable()
    {
        // A parent switched off mid-hide (a dialog closing with its frame) ends the hide now.
        if (_state == UiViewState.Hiding)
            FinishHide();
        base.OnDisable();
    }

    private void FinishShow()
    {
        _progress = 1;
        _state = UiViewState.Visible;
        _visibleFor = 0;
        Apply();
        OnShown.Invoke();
    }

    private void FinishHide()
    {
        _progress = 0;
        _state = UiViewState.Hidden;
        Apply();
        GameObject.SetActive(false);
        OnHidden.Invoke();
    }

    private void Apply()
    {
        // Ease out: quick at first, settling at the end.
        float t = 1 - (1 - _progress) * (1 - _progress);
        float scale = HiddenScale + (1 - HiddenScale) * t;
        Transform.LocalScale = new Vector3(scale, scale, Transform.LocalScale.Z);
        if (Fade)
            (GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>()).Alpha = t;
    }
}
