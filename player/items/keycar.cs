using Revude.Engine;

namespace Revude;

/// <summary>The car key.</summary>
public sealed class keycar : HandItem { public override string ItemName => "keycar"; }
