namespace Utilities;

public static class Tag
{
    public static readonly string Untagged = "Untagged";
}
