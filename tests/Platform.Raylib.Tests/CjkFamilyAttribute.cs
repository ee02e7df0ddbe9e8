using System.Reflection;
using Xunit.Sdk;

namespace Hearth.Platform.Raylib.Tests;

/// <summary>One row of a CJK font family: skipped, naming the package, where the family is not installed.</summary>
public sealed class CjkFamilyAttribute : DataAttribute
{
    private readonly string _family;

    public CjkFamilyAttribute(string family, string package)
    {
        _family = family;
        if (FontFamilies.Source(family) == null) Skip = $"{family} is not installed here (apt-get install {package})";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[_family]];
}
