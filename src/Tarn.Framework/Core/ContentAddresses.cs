/// <summary>Which address a bundle download asks the content server for.</summary>
public enum ContentAddresses
{
    /// <summary>The row's name below the content address. The framework's default.</summary>
    Name,

    /// <summary>
    /// The copy published under the row's digest ("by-md5/{md5}/{name}", see <c>tarn content publish</c>), which no
    /// cache can hold old bytes for; a server without digest copies (an answer of 404) is asked by name from then on.
    /// </summary>
    Digest,
}
