using System.Numerics;

namespace RampCity.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame; positions are window pixels, origin top left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 Delta, TouchPhase Phase);

/// <summary>
/// Touches and tilt. A touch screen (or a test) reports fingers with <see cref="SetTouch"/>; when no finger
/// is reported the left mouse button stands in as touch 0. The tilt is the device's acceleration; without
/// one, while <see cref="TiltStandInActive"/> is set, A/D or ←/→ lean the x reading toward −1 / +1.
/// </summary>
public static partial class Input
{
    public const int MaxTouches = 10;

    struct Finger
    {
        public int Id;
        public Vector2 RawPosition;
        public bool RawDown;
        public bool Tapped;      // down and up again between two frames
        public Vector2 Position;
        public bool Down;
        public bool Used;
    }

    static readonly Finger[] fingers = new Finger[MaxTouches];
    static readonly Touch[] touches = new Touch[MaxTouches];
    static int touchCount;
    static bool mouseTouchDown;

    /// <summary>Tilt readings per second the keyboard stand-in moves (full lean in a quarter second).</summary>
    public const float TiltStandInRate = 4f;

    static Vector3 deviceAcceleration;
    static bool hasDeviceAcceleration;
    static float standInTilt;

    public static int TouchCount => touchCount;

    /// <summary>The i-th touch of this frame (0 ≤ i &lt; <see cref="TouchCount"/>).</summary>
    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {touchCount}");
        return touches[index];
    }

    /// <summary>Reports a finger of a touch screen (written by hosts and tests). Up to <see cref="MaxTouches"/> fingers.</summary>
    public static void SetTouch(int fingerId, Vector2 position, bool down)
    {
        int slot = -1;
        for (int i = 0; i < MaxTouches; i++)
            if (fingers[i].Used && fingers[i].Id == fingerId) { slot = i; break; }
        if (slot < 0)
        {
            if (!down) return;
            for (int i = 0; i < MaxTouches; i++)
                if (!fingers[i].Used) { slot = i; break; }
            if (slot < 0) return;
            fingers[slot] = new Finger { Id = fingerId, Used = true, Position = position };
        }
        ref var f = ref fingers[slot];
        if (down && !f.RawDown) f.Tapped = true;
        f.RawDown = down;
        f.RawPosition = position;
    }

    /// <summary>Whether any finger of a touch screen is being reported (then the mouse is not touch 0).</summary>
    public static bool HasDeviceTouches
    {
        get
        {
            for (int i = 0; i < MaxTouches; i++) if (fingers[i].Used) return true;
            return false;
        }
    }

    /// <summary>The device's acceleration in g (x: tilt to the right is positive).</summary>
    public static Vector3 Acceleration => hasDeviceAcceleration ? deviceAcceleration : new Vector3(standInTilt, 0f, -1f);

    /// <summary>Reports the device's accelerometer (written by hosts with one, and by tests).</summary>
    public static void SetAcceleration(Vector3 value)
    {
        if (!Vec3.IsFinite(value)) return;
        deviceAcceleration = value;
        hasDeviceAcceleration = true;
    }

    /// <summary>Set by the touch controls while a tilt scheme is shown; enables the keyboard stand-in for the tilt.</summary>
    public static bool TiltStandInActive { get; set; }

    static void UpdateTouches()
    {
        touchCount = 0;
        bool anyFinger = false;
        for (int i = 0; i < MaxTouches; i++)
        {
            ref var f = ref fingers[i];
            if (!f.Used) continue;
            anyFinger = true;
            bool now = f.RawDown || f.Tapped;
            var delta = f.RawPosition - f.Position;
            TouchPhase phase;
            if (now && !f.Down) { phase = TouchPhase.Began; delta = Vector2.Zero; }
            else if (now) phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            else if (f.Down) phase = TouchPhase.Ended;
            else { f.Used = false; continue; }
            f.Position = f.RawPosition;
            f.Down = now;
            if (touchCount < MaxTouches) touches[touchCount++] = new Touch(f.Id, f.Position, delta, phase);
        }
        if (anyFinger) { mouseTouchDown = false; return; }

        // No touch screen: the left mouse button is touch 0.
        bool mouse = mouseHeld[(int)MouseButton.Left];
        if (mouse)
        {
            var phase = !mouseTouchDown ? TouchPhase.Began : PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches[touchCount++] = new Touch(0, pointer, phase == TouchPhase.Began ? Vector2.Zero : PointerDelta, phase);
        }
        else if (mouseTouchDown)
        {
            touches[touchCount++] = new Touch(0, pointer, PointerDelta, TouchPhase.Ended);
        }
        mouseTouchDown = mouse;
    }

    static void EndFrameTouches()
    {
        for (int i = 0; i < MaxTouches; i++) fingers[i].Tapped = false;
    }

    static void UpdateTilt(float dt)
    {
        float target = 0f;
        if (TiltStandInActive)
        {
            if (GetKey(Key.D) || GetKey(Key.Right)) target += 1f;
            if (GetKey(Key.A) || GetKey(Key.Left)) target -= 1f;
        }
        standInTilt = Mathx.MoveTowards(standInTilt, target, TiltStandInRate * dt);
    }

    static void ResetTouchAndTilt()
    {
        Array.Clear(fingers);
        Array.Clear(touches);
        touchCount = 0;
        mouseTouchDown = false;
        deviceAcceleration = Vector3.Zero;
        hasDeviceAcceleration = false;
        standInTilt = 0f;
        TiltStandInActive = false;
    }

    static partial void BeginFrameExtensions()
    {
        float dt = Time.UnscaledDeltaTime;
        UpdateAxes(dt);
        UpdateTouches();
        UpdateTilt(dt);
    }

    static partial void EndFrameExtensions() => EndFrameTouches();

    static partial void ResetExtensions()
    {
        ResetAxes();
        ResetTouchAndTilt();
    }
}
