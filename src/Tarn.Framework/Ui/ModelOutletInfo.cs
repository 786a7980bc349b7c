using Tarn.Engine;

public partial class ModelOutlet
{
    /// <summary>One named node of the model: the name the game's code asks for and the transform it gets.</summary>
    [Serializable]
    public class ModelOutletInfo
    {
        public string NodeName = "";

        public Transform? transform;
    }
}
