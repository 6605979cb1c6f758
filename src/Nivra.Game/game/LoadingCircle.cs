using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.UI;

/// <summary>A turning circle: rotates its own rectangle about the screen's normal.</summary>
public class LoadingCircle : Component
{
    public RectTransform rectComponent = null!;

    /// <summary>Degrees per second (a positive angle about the screen normal).</summary>
    public float rotateSpeed = 200f;

    protected override void Start()
    {
        rectComponent = RectTransform.Of(GameObject);
    }

    protected override void Update()
    {
        rectComponent.Transform.Rotate(new Vector3(0f, 0f, rotateSpeed * Time.DeltaTime));
    }
}
