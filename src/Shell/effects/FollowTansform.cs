using Tovra.Engine;

namespace TovraGame;

/// <summary>Copies another transform's local position, rotation and scale, each when its flag is set, when enabled.</summary>
public class FollowTansform : Script
{
    [Serialized] private bool WorkOnEnable = true;
    [Serialized] private Transform? FollowTarget;
    [Serialized] private bool FollowPos;
    [Serialized] private bool FollowRot;
    [Serialized] private bool FollowSca;

    /// <summary>Sets what to copy from whom.</summary>
    public void SetFollow(Transform? followTarget, bool position, bool rotation, bool scale)
    {
        FollowTarget = followTarget;
        (FollowPos, FollowRot, FollowSca) = (position, rotation, scale);
    }

    protected override void OnEnable()
    {
        // Without a target there is nothing to copy.
        if (!WorkOnEnable || !FollowTarget)
        {
            return;
        }
        if (FollowPos)
        {
            transform.localPosition = FollowTarget!.localPosition;
        }
        if (FollowRot)
        {
            transform.localRotation = FollowTarget!.localRotation;
        }
        if (FollowSca)
        {
            transform.localScale = FollowTarget!.localScale;
        }
    }
}
