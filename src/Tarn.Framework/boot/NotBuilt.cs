/// <summary>The error of a manager member whose subsystem has not been written yet.</summary>
internal static class NotBuilt
{
    public static NotImplementedException Member(string member) => new($"{member} is not built yet");
}
