/// <summary>Reserved network manager; the registry does not create it.</summary>
public class NetMgr : BaseMgr<NetMgr>
{
}
