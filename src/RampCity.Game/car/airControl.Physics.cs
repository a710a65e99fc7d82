using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

// The physics-step work: three ground rays, the in-air control, the landing phase and the stabiliser.
public partial class airControl
{
    /// <summary>Seconds of landing phase re-armed by every air-control step.</summary>
    public const float LandingSeconds = 0.5f;
    const float RadiansToDegrees = 57.29578f;

    protected override void OnPhysicsStep()
    {
        if (!useAirControl) return;
        float h = Time.DeltaTime;
        CheckIfNotGroundedWithRay();

        if (parachuteCanBeOpenedNow && !isKeyPressed)
        {
            if (counterOld <= counter) counterOld += 1f;
            if (counterOld > counter)
            {
                timer = LandingSeconds;
                airCont_();
            }
            return;
        }

        // On the ground (or locked by a respawn): the landing phase, then the zone's or the car's own down-force.
        if (timer > 0f)
        {
            timer -= h;
            var body = rigid;
            if (body.Alive())
            {
                var v = body!.Velocity;
                v.Y -= v.Y * Mathx.Clamp01(h * yVelocityDecreaseTime);
                body.Velocity = v;
            }
            Stabilizer();
            if (vp != null) vp.downForce = downForceHighestValueOnGroundHit_;
        }
        else
        {
            if (vp != null) vp.downForce = increaseDownForceArea ? targetDownForce : downForceDefaultValue_;
            timer = 0f;
        }
        counterOld = 0f;
    }

    /// <summary>Casts the three ground rays; the car is airborne when none of them hits within reach.</summary>
    public void CheckIfNotGroundedWithRay()
    {
        float reach = maxDistToCheckParachuteToOpen_;
        parachuteCanBeOpenedNow = !GroundBelow(pivotStartingPoint, reach) && !GroundBelow(pivotStartingPointRear, reach) && !GroundBelow(pivotStartingPointFront, reach);
    }

    /// <summary>A ray straight down from the point: triggers and the car's own colliders are not ground.</summary>
    bool GroundBelow(Transform? origin, float reach)
    {
        var from = origin.Alive() ? origin!.Position : Transform.Position;
        return Physics.Raycast(from, Vec3.Down, out _, reach, layerMask, QueryTriggers.Ignore, rigid);
    }

    /// <summary>One in-air control step: push, yaw, pitch and roll from the inputs, sideways and spin damping, stabiliser.</summary>
    public void airCont_()
    {
        var body = rigid;
        if (vp != null) vp.downForce = downForceDecreaseValue_;
        if (!body.Alive()) return;
        float h = Time.DeltaTime;
        float gas = vp?.gasInput ?? 0f;
        float s = vp != null && float.IsFinite(vp.steerInput) ? vp.steerInput : 0f;

        if (Input.GetKey(Key.W) || Input.GetKey(Key.Up) || gas > 0.1f) body!.AddRelativeForce(Vector3.UnitZ * speed, forceMode);
        else if (Input.GetKey(Key.S) || Input.GetKey(Key.Down) || gas < -0.1f) body!.AddRelativeForce(-Vector3.UnitZ * speed, forceMode);

        body!.AddRelativeTorque(Vector3.UnitY * (s * onAirYRotationSpeed_), forceMode_);
        if (s != 0f)
        {
            float pitch = s > 0f ? s * -onAirXRotationSpeed_ : s * onAirXRotationSpeed_;
            body.AddRelativeTorque(Vector3.UnitX * pitch, forceMode_);
            body.AddRelativeTorque(-Vector3.UnitZ * (s * onAirZRotationSpeed_), forceMode_);
        }

        var local = body.InverseTransformDirection(body.Velocity);
        local.X -= local.X * Mathx.Clamp01(h);
        body.Velocity = body.TransformDirection(local);
        body.AngularVelocity -= body.AngularVelocity * Mathx.Clamp01(h * onAirDampSpeed_);
        Stabilizer();
    }

    /// <summary>
    /// Turns the car's up axis ahead along its spin and pushes it back towards world up. With no spin there is
    /// no axis to turn about: the up axis is taken as it is.
    /// </summary>
    public void Stabilizer()
    {
        var body = rigid;
        if (!body.Alive()) return;
        var spin = body!.AngularVelocity;
        var up = Transform.Up;
        var predictedUp = up;
        float spinLength = spin.Length();
        if (spinLength > 1e-5f && reflection_ != 0f)
        {
            float degrees = body.Velocity.Length() * RadiansToDegrees * stability_ / reflection_;
            if (float.IsFinite(degrees)) predictedUp = Vector3.Transform(up, Quat.AngleAxis(degrees, spin / spinLength));
        }
        var torque = Vector3.Cross(predictedUp, Vector3.UnitY) * (reflection_ * reflection_);
        if (Vec3.IsFinite(torque)) body.AddTorque(torque);
    }
}
