using System.Numerics;
using Nivra.Engine.Rendering;

namespace Nivra.Engine.Raylib.Rendering;

/// <summary>
/// View and projection matrices for OpenGL (clip depth -1 to 1), in System.Numerics' row-vector
/// convention: a world point p lands at p * view * projection.
/// </summary>
public static class ViewMath
{
    /// <summary>World to camera space: the inverse of the camera's position and rotation (scale ignored).</summary>
    public static Matrix4x4 View(Camera camera)
    {
        var t = camera.Transform;
        var pose = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        return Matrix4x4.Invert(pose, out var view) ? view : Matrix4x4.Identity;
    }

    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float near = MathF.Max(camera.NearClip, 0.001f);
        float far = MathF.Max(camera.FarClip, near + 0.01f);
        var m = new Matrix4x4();
        if (camera.Orthographic)
        {
            float top = camera.OrthographicSize;
            m.M11 = 1f / (top * aspect);
            m.M22 = 1f / top;
            m.M33 = -2f / (far - near);
            m.M43 = -(far + near) / (far - near);
            m.M44 = 1f;
        }
        else
        {
            float f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            m.M11 = f / aspect;
            m.M22 = f;
            m.M33 = (far + near) / (near - far);
            m.M34 = -1f;
            m.M43 = 2f * far * near / (near - far);
        }
        return m;
    }
}
