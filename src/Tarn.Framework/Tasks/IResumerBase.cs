/// <summary>Marker of everything the resumer pool holds.</summary>
public interface IResumerBase
{
}
