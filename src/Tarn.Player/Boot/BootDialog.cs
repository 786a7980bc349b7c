namespace Tarn.Player.Boot;

/// <summary>A dialog of the update screen the boot stands on, waiting for its user: an error alert, or a question.</summary>
public sealed record BootDialog(bool IsAlert, string Text)
{
    /// <summary>"an alert" or "a question", for the message that says where the boot stopped.</summary>
    public string Kind => IsAlert ? "an alert" : "a question";
}
