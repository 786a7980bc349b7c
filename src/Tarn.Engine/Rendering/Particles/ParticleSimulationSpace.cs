namespace Tarn.Engine.Rendering;

/// <summary>Whether live particles move with their effect's object (local) or stay where they were born (world).</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}
