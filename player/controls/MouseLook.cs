/*
 * Adds up the look drag in two target rotations, yaw for the character and pitch for the camera,
 * and writes them to the objects' local rotations. Init copies the objects' present rotations
 * first; without it the targets start from identity and the view jumps on the first LookRotation.
 * LookAxis is set by MoveScript and is not cleared here.
 */
using System.Numerics;
using Revude.Engine;

namespace Revude;

/// <summary>
/// Turns the body about the vertical and the camera about its horizontal axis by the look drag
/// times the sensitivity: a drag of 100 pixels at 0.4 turns 40 degrees.
/// </summary>
public sealed class MouseLook
{
    public bool clampVerticalRotation = true;
    public float MinimumX = -90f;
    public float MaximumX = 90f;
    public bool smooth;
    public float smoothTime = 5f;
    public bool lockCursor = true;
    public Quaternion m_CharacterTargetRot = Quaternion.Identity;
    public Quaternion m_CameraTargetRot = Quaternion.Identity;
    public bool m_cursorIsLocked = true;
    public Vector2 LookAxis;

    public void Init(GameObject character, GameObject camera)
    {
        m_CharacterTargetRot = character.LocalRotation;
        m_CameraTargetRot = camera.LocalRotation;
    }

    public void LookRotation(GameObject character, GameObject camera, float frameTime, Input input)
    {
        float yaw = LookAxis.X * VariblesGlobal.Sensitivity;
        float pitch = LookAxis.Y * VariblesGlobal.Sensitivity;
        if (GameSettings.InvertLook) pitch = -pitch;
        // The targets build on themselves, not on the objects, so a rotation set elsewhere is
        // overwritten unless Init runs again.
        m_CharacterTargetRot *= MathUtil.Euler(0f, yaw, 0f);
        m_CameraTargetRot *= MathUtil.Euler(-pitch, 0f, 0f);
        if (clampVerticalRotation) m_CameraTargetRot = ClampRotationAroundXAxis(m_CameraTargetRot);
        if (smooth)
        {
            // Each call covers a share of the remaining turn: 5 times a 0.02 second frame is a
            // tenth.
            character.LocalRotation = MathUtil.Slerp(character.LocalRotation, m_CharacterTargetRot, smoothTime * frameTime);
            camera.LocalRotation = MathUtil.Slerp(camera.LocalRotation, m_CameraTargetRot, smoothTime * frameTime);
        }
        else
        {
            character.LocalRotation = m_CharacterTargetRot;
            camera.LocalRotation = m_CameraTargetRot;
        }
        UpdateCursorLock(input);
    }

    public void UpdateCursorLock(Input input)
    {
        if (!lockCursor) return;
        if (input.GetKeyUp(Key.Escape)) m_cursorIsLocked = false;
        else if (input.Touches.Count > 0 && input.Touches[0].Phase == TouchPhase.Ended) m_cursorIsLocked = true;
        input.CursorLocked = m_cursorIsLocked;
    }

    Quaternion ClampRotationAroundXAxis(Quaternion q)
    {
        // Near a half turn W approaches zero and the division below would blow up, so the rotation
        // is returned unclamped.
        if (MathF.Abs(q.W) < 1e-9f) return q;
        q.X /= q.W; q.Y /= q.W; q.Z /= q.W; q.W = 1f;
        // With W scaled to 1, X is the tangent of half the pitch: 100 degrees gives about 1.19, is
        // clamped to 90 and goes back as 1.
        float angleX = 2f * MathF.Atan(q.X) * MathUtil.Rad2Deg;
        angleX = Math.Clamp(angleX, MinimumX, MaximumX);
        q.X = MathF.Tan(0.5f * angleX * MathUtil.Deg2Rad);
        return Quaternion.Normalize(q);
    }
}
