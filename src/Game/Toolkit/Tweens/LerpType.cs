namespace Utilities;

public enum LerpType
{
    Linear = 0,
    Spherical = 1,
}
