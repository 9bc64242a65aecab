using System.Numerics;
using Busline.Engine;
using Busline.Game.Traffic;

namespace Busline.Game.Content.Levels;

/// <summary>
/// Puts a level's traffic on its streets: for each loop of the file, a path group of waypoints in the right-hand
/// lane (baked, as the editor would save it) and its cars spread evenly round it, each heading for the waypoint
/// after the place it starts at.
/// </summary>
public static class TrafficBuilder
{
    public const string PathPrefix = "Traffic Path ";

    static readonly TrafficCarKind[] Kinds = [TrafficCarKind.Car, TrafficCarKind.Car, TrafficCarKind.Van, TrafficCarKind.Car, TrafficCarKind.Truck];

    public static List<AITraffic> Build(Scene scene, CityLayout city, SceneObject parent)
    {
        var cars = new List<AITraffic>();
        var root = scene.CreateObject("Traffic", parent);
        for (var i = 0; i < city.Level.Traffic.Count; i++)
        {
            var loop = city.Level.Traffic[i];
            var points = city.LaneLoop(loop.Route);
            var group = scene.CreateObject(PathPrefix + (i + 1), root);
            var container = group.AddComponent<PathScript>();
            container.RayColor = new Engine.Rendering.Color(0.2f, 0.8f, 1f);
            for (var w = 0; w < points.Count; w++) scene.CreateObject("Waypoint " + w, group).Transform.Position = points[w];
            container.BakePath();

            var lengths = new float[points.Count];
            var total = 0f;
            for (var w = 0; w < points.Count; w++)
            {
                lengths[w] = Vector3.Distance(points[w], points[(w + 1) % points.Count]);
                total += lengths[w];
            }
            for (var k = 0; k < loop.Cars; k++)
            {
                var distance = total * k / loop.Cars;
                var segment = 0;
                while (segment < points.Count - 1 && distance > lengths[segment])
                {
                    distance -= lengths[segment];
                    segment++;
                }
                var from = points[segment];
                var to = points[(segment + 1) % points.Count];
                var along = lengths[segment] > 0 ? Math.Clamp(distance / lengths[segment], 0, 1) : 0;
                var kind = Kinds[(i * 3 + k) % Kinds.Length];
                var car = TrafficCarModels.CreateCar(scene, $"Traffic Car {i + 1}.{k + 1}", kind, group, Vector3.Lerp(from, to, along),
                    paint: i * 5 + k * 2, parent: root);
                var direction = to - from;
                if (direction.LengthSquared() > 1e-6f) car.Transform.Rotation = Angles.LookRotation(direction, Vector3.UnitY);
                car.currentPathObject = (segment + 1) % points.Count;
                car.RestartingPoint = 0;
                car.carSpeed = loop.Speed;
                // Quicker turning than the default, so that a car takes a corner inside the junction square.
                car.damping = 5f;
                cars.Add(car);
            }
        }
        return cars;
    }
}
