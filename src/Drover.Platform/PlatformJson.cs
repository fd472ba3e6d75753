using System.Text.Json.Serialization;
using Drover.Platform.Ads;
using Drover.Platform.Analytics;

namespace Drover.Platform;

/// <summary>The JSON the platform writes (analytics lines, the remembered consent), laid out by the build rather than by reflection.</summary>
[JsonSerializable(typeof(AnalyticsService.AnalyticsEvent))]
[JsonSerializable(typeof(ConsentInformation.Stored))]
sealed partial class PlatformJson : JsonSerializerContext;
