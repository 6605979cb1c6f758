namespace Nivra.Engine.UI.Events;

/// <summary>Told when the UI system's focus moves to this control and away from it.</summary>
public interface ISelectHandler
{
    void OnSelect();

    void OnDeselect();
}
