/*
 * Goes into SelectObject as "Knife", the name meatbig checks before cutting.
 */
using Revude.Engine;

namespace Revude;

/// <summary>The knife.</summary>
public sealed class Knife : HandItem
{
    public override string ItemName => "Knife";
    protected override bool HasDropGuard => true;
}
