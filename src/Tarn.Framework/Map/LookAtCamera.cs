using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Rendering;

/// <summary>Keeps its object's forward axis pointed at <see cref="target"/>, world up kept up.</summary>
public class LookAtCamera : Component
{
    /// <summary>What to face.</summary>
    public Transform? target;

    /// <summary>Face the scene's main camera instead (taken when created).</summary>
    public bool IsLootAtMain;

    protected override void Awake()
    {
        if (IsLootAtMain) target = Camera.main?.transform;
    }

    protected override void Update()
    {
        if (target.Exists()) transform.LookAt(target!.position, Vector3.UnitY);
    }
}
