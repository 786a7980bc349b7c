/// <summary>The kind of version service selected.</summary>
public enum EAppServerType
{
    ReleaseServer = 0,
    LocalServer = 1,
    TestServer = 2,
}
