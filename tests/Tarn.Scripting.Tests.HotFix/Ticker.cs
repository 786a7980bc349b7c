using Tarn.Scripting.Tests.Framework;

namespace HotFix_Fixture;

/// <summary>A hot-fix class deriving from a framework base type.</summary>
public sealed class Ticker : ScriptBehaviour
{
    public override void OnTick(float delta) => Total += delta;

    public static float Half(float value) => value / 2;

    public static int Length(string text) => text.Length;
}
