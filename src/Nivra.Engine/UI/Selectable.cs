using Nivra.Engine.UI.Events;

namespace Nivra.Engine.UI;

/// <summary>
/// Base of the controls: interactable flag, hover / press / focus state and the colour tint it
/// puts on its <see cref="TargetGraphic"/> (the graphic on the same object unless set). A control
/// whose <see cref="Interactable"/> is off, or under a non-interactable canvas group, ignores the
/// pointer and shows its disabled colour.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler
{
    private ColorBlock _colors = ColorBlock.Default;
    private Graphic? _targetGraphic;
    private Color _fadeFrom = Color.White;
    private Color _tint = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeElapsed;
    private bool _snapTint = true;

    public bool Interactable { get; set; } = true;

    /// <summary>Changing the colours from code shows the new tint at once, without a fade.</summary>
    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            _snapTint = true;
        }
    }

    /// <summary>The graphic that shows the state colours; the one on this object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ?? GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool IsSelected { get; private set; }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    public SelectionState CurrentState =>
        !IsInteractable ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : IsSelected ? SelectionState.Selected
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The tint the renderer multiplies into the target graphic (also written to it).</summary>
    public Color CurrentTint => _tint;

    /// <summary>Moves the UI focus here.</summary>
    public void Select() => Runtime.Current?.GetSystem<UiSystem>()?.SetSelected(this);

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable || eventData.Button != Input.MouseButton.Left)
            return;
        IsPointerDown = true;
        Select();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == Input.MouseButton.Left)
            IsPointerDown = false;
    }

    public virtual void OnSelect() => IsSelected = true;

    public virtual void OnDeselect() => IsSelected = false;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _snapTint = true;
        UpdateTint(0f);
    }

    protected internal override void Update()
    {
        base.Update();
        UpdateTint(Time.UnscaledDeltaTime);
    }

    protected internal override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        if (IsSelected)
            Runtime.Current?.GetSystem<UiSystem>()?.SetSelected(null);
        base.OnDisable();
    }

    /// <summary>Crossfades the tint toward the current state's colour; called every frame.</summary>
    internal void UpdateTint(float deltaSeconds)
    {
        var target = _colors.For(CurrentState) * _colors.ColorMultiplier;
        if (target != _fadeTo)
        {
            _fadeFrom = _tint;
            _fadeTo = target;
            _fadeElapsed = 0;
        }
        _fadeElapsed += deltaSeconds;
        bool done = _snapTint || _colors.FadeDuration <= 0 || _fadeElapsed >= _colors.FadeDuration;
        _tint = done ? _fadeTo : Color.Lerp(_fadeFrom, _fadeTo, _fadeElapsed / _colors.FadeDuration);
        _snapTint = false;
        var graphic = TargetGraphic;
        if (graphic is not null)
            graphic.Tint = _tint;
    }
}
