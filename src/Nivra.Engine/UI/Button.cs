using Nivra.Engine.UI.Events;

namespace Nivra.Engine.UI;

/// <summary>A control that calls <see cref="OnClick"/> when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable || eventData.Button != Input.MouseButton.Left)
            return;
        OnClick.Invoke();
    }
}
