using Velmoran.RoomProtocol;

// The wire records travel in grain calls too; their project carries only the attributes, and their
// Orleans serializers are generated here, with the service's own.
[assembly: GenerateCodeForDeclaringAssembly(typeof(RoomEvent))]
