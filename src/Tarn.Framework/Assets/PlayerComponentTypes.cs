using Tarn.Engine;
using Tarn.Engine.Serialization;

namespace Tarn.Framework;

/// <summary>
/// The component types the player's templates and scenes may name: the engine's and the framework's. A content
/// build checks its templates against these, so that what builds is what the player can load.
/// </summary>
public static class PlayerComponentTypes
{
    public static ComponentTypeRegistry Create()
    {
        var types = new ComponentTypeRegistry();
        types.RegisterAssembly(typeof(Component).Assembly);
        types.RegisterAssembly(typeof(PlayerComponentTypes).Assembly);
        return types;
    }
}
