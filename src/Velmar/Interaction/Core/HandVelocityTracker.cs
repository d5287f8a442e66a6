using System.Numerics;

namespace Velmar.Interaction.Core;

/// <summary>
/// The throw velocity history of one hand: time-stamped samples of the held object's velocity and angular velocity
/// (world space), taken every physics step while the hand holds something and is not mid-grab, and kept for the
/// hand's <see cref="HandBase.throwVelocityExpireTime"/>. A released object is thrown with their mean, not with the
/// noisy velocity of the last step. Times are real seconds since start-up.
/// </summary>
public sealed class HandVelocityTracker
{
    /// <summary>The owning hand.</summary>
    public HandBase hand;

    /// <summary>Results whose length is not above this (m/s or rad/s) are returned as zero.</summary>
    public float minThrowVelocity;

    /// <summary>Linear velocity samples of the held object, oldest first.</summary>
    public List<VelocityTimePair> m_ThrowVelocityList = [];

    /// <summary>Angular velocity samples of the held object, oldest first.</summary>
    public List<VelocityTimePair> m_ThrowAngleVelocityList = [];

    /// <summary>Real time sampling was switched off at.</summary>
    public float disableTime;

    /// <summary>How long (s) sampling stays off after <see cref="disableTime"/>.</summary>
    public float disableSeconds;

    /// <summary>An empty history bound to <paramref name="hand"/>.</summary>
    public HandVelocityTracker(HandBase hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        this.hand = hand;
    }

    private float Now => hand.Time.RealTime;

    /// <summary>
    /// Takes one sample; the hand calls it every physics step while it moves. While sampling is off, nothing is held
    /// or a grab runs, the history is emptied instead.
    /// </summary>
    public void UpdateThrowing()
    {
        var now = Now;
        var held = hand.holdingObj;
        if (now < disableTime + disableSeconds || held is null || hand.grabbing || held.body is not { } heldBody)
        {
            if (m_ThrowVelocityList.Count > 0)
            {
                ClearThrow();
            }

            return;
        }

        var expire = hand.throwVelocityExpireTime;
        Append(m_ThrowVelocityList, new VelocityTimePair(now, heldBody.Velocity), now, expire);
        Append(m_ThrowAngleVelocityList, new VelocityTimePair(now, heldBody.AngularVelocity), now, expire);
    }

    /// <summary>
    /// The throw velocity (world, m/s): the mean of the samples (the held body's current velocity when there are
    /// none) times the held grabbable's throw power; zero while grabbing, when nothing is held, or when not above
    /// <see cref="minThrowVelocity"/>.
    /// </summary>
    public Vector3 ThrowVelocity()
    {
        var held = hand.holdingObj;
        if (hand.grabbing || held is null)
        {
            return Vector3.Zero;
        }

        Vector3 mean;
        if (m_ThrowVelocityList.Count > 0)
        {
            mean = Mean(m_ThrowVelocityList);
        }
        else
        {
            mean = held.body is { } heldBody ? heldBody.Velocity : Vector3.Zero;
        }

        var v = mean * held.throwPower;
        return v.Length() > minThrowVelocity ? v : Vector3.Zero;
    }

    /// <summary>
    /// The throw angular velocity (world, rad/s): the mean of the angular samples (zero without any) times
    /// √(hand's throw power) × 0.5; zero while grabbing or when not above <see cref="minThrowVelocity"/>.
    /// </summary>
    public Vector3 ThrowAngularVelocity()
    {
        if (hand.grabbing)
        {
            return Vector3.Zero;
        }

        var mean = m_ThrowAngleVelocityList.Count > 0 ? Mean(m_ThrowAngleVelocityList) : Vector3.Zero;
        var w = mean * (MathF.Sqrt(hand.throwPower) * 0.5f);
        return w.Length() > minThrowVelocity ? w : Vector3.Zero;
    }

    /// <summary>Switches sampling off for <paramref name="seconds"/> of real time from now and empties the history.</summary>
    public void Disable(float seconds)
    {
        disableTime = Now;
        disableSeconds = seconds;
        ClearThrow();
    }

    /// <summary>Empties the history.</summary>
    public void ClearThrow()
    {
        m_ThrowVelocityList.Clear();
        m_ThrowAngleVelocityList.Clear();
    }

    private static void Append(List<VelocityTimePair> list, VelocityTimePair sample, float now, float expire)
    {
        list.Add(sample);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (now - list[i].time >= expire)
            {
                list.RemoveAt(i);
            }
        }
    }

    private static Vector3 Mean(List<VelocityTimePair> list)
    {
        var sum = Vector3.Zero;
        foreach (var sample in list)
        {
            sum += sample.velocity;
        }

        return sum / list.Count;
    }
}
