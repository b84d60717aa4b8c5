/*
 * Goes into SelectObject as "Kusachki", unless released on the drop button.
 */
using Revude.Engine;

namespace Revude;

/// <summary>The wire cutters.</summary>
public sealed class Kusachki : HandItem
{
    public override string ItemName => "Kusachki";
    protected override bool HasDropGuard => true;
}
