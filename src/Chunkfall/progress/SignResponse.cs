namespace Chunkfall.Progress;

/// <summary>The part of the sign-in answer the game reads; the answer's other fields are ignored.</summary>
public sealed class SignResponse
{
    public string localId = "";
    public string idToken = "";
}
