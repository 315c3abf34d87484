namespace Kagemi.Engine;

/// <summary>
/// State held by a component that a clone must not share with its template
/// (event listener lists, caches). The clone gets what <see cref="CloneFresh"/> returns.
/// </summary>
public interface IFreshOnClone
{
    object CloneFresh();
}
