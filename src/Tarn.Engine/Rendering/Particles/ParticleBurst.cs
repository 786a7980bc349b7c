using Tarn.Engine.Serialization;

namespace Tarn.Engine.Rendering;

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle of the effect.</summary>
/// <param name="time">Seconds from the start of the cycle.</param>
/// <param name="count">Particles emitted by each repetition.</param>
/// <param name="cycles">How often the burst repeats within one cycle of the effect (at least once).</param>
/// <param name="interval">Seconds between repetitions.</param>
/// <remarks>Not read-only, so that templates can set its values (under the names of its properties).</remarks>
public record struct ParticleBurst(
    [field: SerializeField] float time,
    [field: SerializeField] int count,
    [field: SerializeField] int cycles = 1,
    [field: SerializeField] float interval = 0.01f);
