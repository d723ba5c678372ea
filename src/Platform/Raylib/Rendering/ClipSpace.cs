using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// The one place where the left-handed world meets OpenGL's right-handed clip space. Everything else in the
/// renderer works in world coordinates (+X right, +Y up, +Z forward).
/// </summary>
/// <remarks>
/// A view matrix takes the world into the camera's left-handed space (+Z ahead). Mirroring Z turns that into
/// the right-handed camera space OpenGL's projection expects (−Z ahead); the mirror reverses the on-screen
/// winding of every triangle, so the faces we call front (b − a) × (c − a) arrive clockwise and the renderer culls
/// OpenGL's "front" faces instead of its back faces (<see cref="CullGlFrontFaces"/>).
/// Matrices here are System.Numerics row-vector matrices; <see cref="ToGpu"/> transposes them for shaders that
/// multiply column vectors (the GLSL "M * v" convention raylib uses).
/// </remarks>
internal static class ClipSpace
{
    /// <summary>Our front faces come out clockwise: cull what OpenGL calls front.</summary>
    public const bool CullGlFrontFaces = true;

    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// OpenGL's right-handed perspective (camera looks along −Z, depth −1 … 1), as a row-vector matrix: the
    /// camera's own left-handed projection with Z mirrored in front of it.
    /// </summary>
    public static Matrix4x4 PerspectiveRightHanded(float fovDegrees, float aspect, float near, float far)
        => MirrorZ * Camera.Perspective(fovDegrees, aspect, near, far);

    /// <summary>OpenGL's right-handed orthographic box (looks along −Z), as a row-vector matrix.</summary>
    public static Matrix4x4 OrthographicRightHanded(float halfWidth, float halfHeight, float near, float far)
        => new(
            1f / halfWidth, 0f, 0f, 0f,
            0f, 1f / halfHeight, 0f, 0f,
            0f, 0f, -2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);

    /// <summary>World to clip space for a left-handed view matrix and a right-handed projection.</summary>
    public static Matrix4x4 ViewProjection(in Matrix4x4 leftHandedView, in Matrix4x4 rightHandedProjection)
        => leftHandedView * MirrorZ * rightHandedProjection;

    /// <summary>World to clip space of a camera and a viewport aspect.</summary>
    public static Matrix4x4 ViewProjection(Camera camera, float aspect)
        => ViewProjection(camera.worldToCameraMatrix, PerspectiveRightHanded(camera.fieldOfView, aspect, camera.nearClipPlane, camera.farClipPlane));

    /// <summary>A left-handed view matrix from a pose (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var view);
        return view;
    }

    /// <summary>For GLSL's column-vector products.</summary>
    public static Matrix4x4 ToGpu(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
