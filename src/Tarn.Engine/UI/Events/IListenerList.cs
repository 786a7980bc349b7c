namespace Tarn.Engine.UI;

/// <summary>An event that keeps a list of listeners, so code being unloaded can have its own taken out.</summary>
public interface IListenerList
{
    /// <summary>Removes the listeners <paramref name="match"/> picks; returns how many.</summary>
    int RemoveListeners(Predicate<Delegate> match);
}
