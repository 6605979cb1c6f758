/*
 * Toggles a list of car models: opening it fills content with one button per name in AllCars, and
 * closing it destroys those buttons. A press hands the entry's name to GameManager and then closes
 * the list through the same toggle.
 */
using Nivra;
using Nivra.Engine;
using Nivra.Engine.UI;

/// <summary>A toggled list of car models; picking one creates that car over the network next to the character.</summary>
public sealed class CarModMenu : Component
{
    public string[] AllCars = Array.Empty<string>();

    /// <summary>One entry: a button whose child 0 carries the label.</summary>
    public Prefab? carItem;
    public GameObject? content;
    public bool isOpen;

    public void OpenCarsModMenu()
    {
        var panel = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        if (isOpen)
        {
            if (content is not null)
            {
                // Walks from the last child to the first, so the indexes still to visit stay valid
                // even if a destroyed entry leaves the list at once.
                for (int i = content.Transform.ChildCount - 1; i >= 0; i--)
                    GameObject.Destroy(content.Transform.GetChild(i).GameObject);
            }
            panel?.SetActive(false);
            isOpen = false;
            return;
        }
        panel?.SetActive(true);
        LoadAllCars();
        isOpen = true;
    }

    public void LoadAllCars()
    {
        if (content is null || carItem is null)
            return;
        foreach (var name in AllCars)
        {
            var entry = GameObject.Instantiate(carItem, content.Transform.Position, System.Numerics.Quaternion.Identity);
            entry.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content = Nivra.Store.ItemNames.Show(name);
            var button = entry.GetComponent<Button>()!;
            string car = name;
            button.OnClick.AddListener(() =>
            {
                GameManager.Instance?.SpwanAllCars(car);
                // isOpen is true while entries can be pressed, so this call takes the closing
                // branch and destroys the pressed entry too.
                OpenCarsModMenu();
            });
            entry.Transform.SetParent(content.Transform, worldPositionStays: false);
        }
    }
}
