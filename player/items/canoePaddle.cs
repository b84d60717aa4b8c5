using Revude.Engine;

namespace Revude;

/// <summary>The boat's paddle.</summary>
public sealed class canoePaddle : HandItem { public override string ItemName => "canoePaddle"; }
