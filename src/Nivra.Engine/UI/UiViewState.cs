/*
 * Names the four stages of a view's visibility, Hidden being the zero default.
 */
namespace Nivra.Engine.UI;

public enum UiViewState
{
    Hidden,
    Showing,
    Visible,
    Hiding,
}
