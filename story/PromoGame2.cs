using System.Numerics;
using Revude.Engine;
using Revude.Engine.Audio;

namespace Revude;

/// <summary>
/// The chapter-2 intro, on its camera: a 17-second fly-over of the grounds that holds the
/// enemies still. The camera sinks and glides along x, slows and drifts aside, then keeps
/// gliding while the point it looks at ("PromoSphere") rises; its sound fades and the enemies
/// are let go in the last second; then the "Chapter 2" title comes up, "PanelBlock" goes, and
/// so does the camera. A key, a tap or the walk keys cut it short to the same end.
/// </summary>
public sealed class PromoGame2 : Component
{
    public GameObject? PromoSphere;
    public float Ypos, Xpos, Zpos;
    public float YYpos;
    public float Yrot;
    public float SpeedX = 5f;
    public float TimeLeft1 = 4f;
    public float TimeLeft2;
    public float TimerLeft3;
    public int State1, State2, State3;

    AudioSource? sound;

    protected override void Start()
    {
        var p = GameObject.Position + new Vector3(0, 3, 0);
        GameObject.Position = p;
        Xpos = p.X;
        Ypos = p.Y;
        Zpos = p.Z;
        PromoSphere = Find("PromoSphere");
        YYpos = PromoSphere?.Position.Y ?? 0f;
        Yrot = 90f;
        GameObject.Rotation = MathUtil.Euler(0, Yrot, 0);
        sound = GetComponent<AudioSource>();
        VariblesGlobal.PauseGame = true;
    }

    protected override void Update()
    {
        float dt = Time.Delta;
        if (State3 != 2 && IntroSkip.Asked(Input, dt))
        {
            if (sound != null) sound.Volume = 0f;
            VariblesGlobal.PauseGame = false;
            End();
            return;
        }
        if (State1 == 0)
        {
            TimeLeft1 -= dt;
            if (TimeLeft1 > 0f)
            {
                if (GameObject.Position.Y > 1.8f) Ypos -= 0.9f * dt;
            }
            else
            {
                TimeLeft2 = 6f;
                State1 = 1;
                State2 = 1;
            }
        }
        if (State2 == 1)
        {
            TimeLeft2 -= dt;
            if (TimeLeft2 > 0f)
            {
                if (SpeedX > 1f)
                {
                    SpeedX -= 0.9f * dt;
                    Zpos += 0.9f * dt;
                }
                Ypos += 0.2f * dt;
            }
            else
            {
                TimerLeft3 = 7f;
                State2 = 0;
                State3 = 1;
            }
        }
        if (State3 == 1)
        {
            TimerLeft3 -= dt;
            if (TimerLeft3 < 1f)
            {
                if (sound != null) sound.Volume = MathF.Max(0f, sound.Volume - dt);
                VariblesGlobal.PauseGame = false;
            }
            if (TimerLeft3 > 0f)
            {
                YYpos += 1.5f * dt;
                if (PromoSphere != null)
                {
                    var s = PromoSphere.Position;
                    PromoSphere.Position = new Vector3(s.X, YYpos, s.Z);
                }
            }
            else End();
        }
        Xpos += SpeedX * dt;
        if (PromoSphere != null) GameObject.LookAt(PromoSphere.Position);
        GameObject.Position = new Vector3(Xpos, Ypos, Zpos);
    }

    void End()
    {
        State3 = 2;
        ShowTitle();
        DestroyObject(Find("PanelBlock"));
        DestroyObject(GameObject);
    }

    void ShowTitle()
    {
        var canvas = Find("Canvas");
        var title = canvas != null ? World.Instantiate("UI/Chapter2", canvas) : null;
        if (title != null) title.Name = "Chapter2";
    }
}
