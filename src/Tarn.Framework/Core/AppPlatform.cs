/// <summary>The platform the program runs on, as the engine reports it.</summary>
public enum AppPlatform
{
    Unknown = 0,
    Android,
    IPhonePlayer,
    WebGLPlayer,
    WindowsPlayer,
    OSXPlayer,
    LinuxPlayer,
    WindowsEditor,
    OSXEditor,
    LinuxEditor,
}
