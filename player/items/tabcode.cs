using Revude.Engine;

namespace Revude;

/// <summary>The note with the door code; it travels as "Code".</summary>
public sealed class tabcode : HandItem { public override string ItemName => "Code"; }
