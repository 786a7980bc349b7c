/*
 * Adds a byte rate to the common fault rule, settable in code or through the rule's command-line
 * form.
 */
namespace Tarn.Service.Faults;

/// <summary>Sends the body no faster than a byte rate. Command-line key: bps.</summary>
public sealed class ThrottleFault : FaultRule
{
    public int BytesPerSecond { get; set; } = 64 * 1024;

    public override void Validate()
    {
        base.Validate();
        // Zero is refused too, because a rate of 0 in a FaultPlan means that no throttle applies.
        if (BytesPerSecond <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(BytesPerSecond), BytesPerSecond, "A throttle needs a positive byte rate.");
        }
    }

    protected override bool TrySetParameter(string key, string value)
    {
        if (key != "bps")
        {
            return false;
        }

        BytesPerSecond = ParseInt(key, value);
        return true;
    }

    protected override string KnownKeys => base.KnownKeys + ", bps";
}
