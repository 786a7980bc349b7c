/// <summary>A signal from callback-style code that lets a waiting routine go on.</summary>
public interface IResumer : IResumerBase
{
    void Resume();

    void Reset();
}

/// <summary>A signal that carries a value to the waiting routine.</summary>
public interface IResumer<T> : IResumerBase
{
    void Resume(T result);

    void Reset();
}
