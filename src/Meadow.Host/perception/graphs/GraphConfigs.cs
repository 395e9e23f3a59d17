namespace Meadow.Host.Perception;

/// <summary>
/// The graph configurations the runners use when a scene gives none (the same text serves CPU and GPU; the
/// desktop build has no separate GPU kernels). Faces are found by trained cascades and measured by a trained
/// landmark model (the face mesh is warped onto the measured points). Person results (masks, hair, hands, pose,
/// person boxes) are derived from those faces and the person mask a trained segmentation model gives, gated by the
/// faces. Stream and side-packet names are the ones the runners and solutions rely on.
/// </summary>
internal static class GraphConfigs
{
    public const string HolisticTracking = """
        input_stream: "input_video"
        node {
          calculator: "ImageTransformationCalculator"
          input_stream: "IMAGE:input_video"
          input_side_packet: "ROTATION_DEGREES:input_rotation"
          input_side_packet: "FLIP_HORIZONTALLY:input_horizontally_flipped"
          input_side_packet: "FLIP_VERTICALLY:input_vertically_flipped"
          output_stream: "IMAGE:transformed_input_video"
        }
        node {
          calculator: "FaceDetectionCalculator"
          input_stream: "IMAGE:transformed_input_video"
          output_stream: "DETECTIONS:holistic_face_detections"
          options { [FaceDetectionOptions.ext] { min_score_thresh: 0.5 } }
        }
        node {
          calculator: "PersonSegmentationCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "FACES:holistic_face_detections"
          input_side_packet: "ENABLE:enable_segmentation"
          output_stream: "MASK:person_mask"
          output_stream: "SEGMENTATION:raw_segmentation_mask"
          options { [PersonSegmentationOptions.ext] { model: "selfie_segmentation.bytes" } }
        }
        node {
          calculator: "PoseFromPersonCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "MASK:person_mask"
          input_stream: "FACES:holistic_face_detections"
          output_stream: "DETECTIONS:pose_candidates"
          output_stream: "LANDMARKS:raw_pose_landmarks"
          output_stream: "WORLD_LANDMARKS:raw_pose_world_landmarks"
          output_stream: "SCORE:pose_presence_score"
        }
        node {
          name: "holisticlandmarkcpu__poselandmarkcpu__posedetectioncpu__TensorsToDetectionsCalculator"
          calculator: "TensorsToDetectionsCalculator"
          input_stream: "DETECTIONS:pose_candidates"
          output_stream: "DETECTIONS:pose_detections"
          options { [DetectionDecoderOptions.ext] { min_score_thresh: 0.5 max_results: 1 } }
        }
        node {
          calculator: "FirstElementCalculator"
          input_stream: "pose_detections"
          output_stream: "pose_detection"
        }
        node {
          name: "holisticlandmarkcpu__poselandmarkcpu__tensorstoposelandmarksandsegmentation__ThresholdingCalculator"
          calculator: "ThresholdingCalculator"
          input_stream: "FLOAT:pose_presence_score"
          output_stream: "FLAG:pose_present"
          options { [ThresholdingOptions.ext] { threshold: 0.5 } }
        }
        node {
          calculator: "GateCalculator"
          input_stream: "ALLOW:pose_present"
          input_stream: "raw_pose_landmarks"
          input_stream: "raw_pose_world_landmarks"
          output_stream: "pose_landmarks"
          output_stream: "pose_world_landmarks"
        }
        node {
          calculator: "ImageTransformationCalculator"
          input_stream: "MASK:raw_segmentation_mask"
          input_side_packet: "ROTATION_DEGREES:output_rotation"
          input_side_packet: "FLIP_HORIZONTALLY:output_horizontally_flipped"
          input_side_packet: "FLIP_VERTICALLY:output_vertically_flipped"
          output_stream: "MASK:segmentation_mask"
        }
        node {
          calculator: "LandmarksToRectCalculator"
          input_stream: "LANDMARKS:pose_landmarks"
          output_stream: "NORM_RECT:pose_roi"
          options { [RegionOptions.ext] { scale: 1.25 } }
        }
        node {
          calculator: "FirstElementCalculator"
          input_stream: "holistic_face_detections"
          output_stream: "holistic_face_detection"
        }
        node {
          calculator: "FaceLandmarkCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "DETECTION:holistic_face_detection"
          input_side_packet: "REFINE:refine_face_landmarks"
          output_stream: "LANDMARKS:face_landmarks"
        }
        node {
          calculator: "PalmDetectionCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "MASK:person_mask"
          input_stream: "FACES:holistic_face_detections"
          output_stream: "DETECTIONS:holistic_palm_detections"
        }
        node {
          calculator: "HandLandmarksFromPalmsCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "MASK:person_mask"
          input_stream: "FACES:holistic_face_detections"
          input_stream: "PALMS:holistic_palm_detections"
          output_stream: "LEFT_HAND:left_hand_landmarks"
          output_stream: "RIGHT_HAND:right_hand_landmarks"
        }
        """;

    // The faces a person graph gates its person mask with.
    private const string FaceNode = """
        node {
          calculator: "FaceDetectionCalculator"
          input_stream: "IMAGE:transformed_input_video"
          output_stream: "DETECTIONS:face_detections"
          options { [FaceDetectionOptions.ext] { min_score_thresh: 0.5 } }
        }
        """;

    // Faces, and the person mask gated by them: the evidence every person result is derived from.
    private const string PersonNodes = $$"""
        {{FaceNode}}
        node {
          calculator: "PersonSegmentationCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "FACES:face_detections"
          output_stream: "MASK:person_mask"
          options { [PersonSegmentationOptions.ext] { model: "selfie_segmentation.bytes" } }
        }
        """;

    public const string HandTracking = $$"""
        input_stream: "input_video"
        node {
          calculator: "ImageTransformationCalculator"
          input_stream: "IMAGE:input_video"
          input_side_packet: "ROTATION_DEGREES:input_rotation"
          input_side_packet: "FLIP_HORIZONTALLY:input_horizontally_flipped"
          input_side_packet: "FLIP_VERTICALLY:input_vertically_flipped"
          output_stream: "IMAGE:transformed_input_video"
        }
        {{PersonNodes}}
        node {
          calculator: "PalmDetectionCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "MASK:person_mask"
          input_stream: "FACES:face_detections"
          input_side_packet: "MAX_RESULTS:num_hands"
          output_stream: "DETECTIONS:palm_candidates"
        }
        node {
          calculator: "TensorsToDetectionsCalculator"
          input_stream: "DETECTIONS:palm_candidates"
          input_side_packet: "MAX_RESULTS:num_hands"
          output_stream: "DETECTIONS:palm_detections"
          options { [DetectionDecoderOptions.ext] { min_score_thresh: 0.5 } }
        }
        node {
          calculator: "DetectionsToRectsCalculator"
          input_stream: "DETECTIONS:palm_detections"
          output_stream: "NORM_RECTS:hand_rects_from_palm_detections"
        }
        node {
          calculator: "HandLandmarksFromPalmsCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "MASK:person_mask"
          input_stream: "FACES:face_detections"
          input_stream: "PALMS:palm_detections"
          output_stream: "MULTI_LANDMARKS:hand_landmarks"
          output_stream: "MULTI_WORLD_LANDMARKS:hand_world_landmarks"
          output_stream: "HANDEDNESS:handedness"
        }
        node {
          calculator: "LandmarksToRectCalculator"
          input_stream: "MULTI_LANDMARKS:hand_landmarks"
          output_stream: "NORM_RECTS:hand_rects_from_landmarks"
        }
        """;

    public const string PoseTracking = $$"""
        input_stream: "input_video"
        node {
          calculator: "ImageTransformationCalculator"
          input_stream: "IMAGE:input_video"
          input_side_packet: "ROTATION_DEGREES:input_rotation"
          input_side_packet: "FLIP_HORIZONTALLY:input_horizontally_flipped"
          input_side_packet: "FLIP_VERTICALLY:input_vertically_flipped"
          output_stream: "IMAGE:transformed_input_video"
        }
        {{FaceNode}}
        node {
          calculator: "PersonSegmentationCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "FACES:face_detections"
          input_side_packet: "ENABLE:enable_segmentation"
          output_stream: "MASK:person_mask"
          output_stream: "SEGMENTATION:raw_segmentation_mask"
          options { [PersonSegmentationOptions.ext] { model: "selfie_segmentation.bytes" } }
        }
        node {
          calculator: "PoseFromPersonCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "MASK:person_mask"
          input_stream: "FACES:face_detections"
          output_stream: "DETECTIONS:pose_candidates"
          output_stream: "LANDMARKS:raw_pose_landmarks"
          output_stream: "WORLD_LANDMARKS:raw_pose_world_landmarks"
          output_stream: "SCORE:pose_presence_score"
        }
        node {
          name: "poselandmarkcpu__posedetectioncpu__TensorsToDetectionsCalculator"
          calculator: "TensorsToDetectionsCalculator"
          input_stream: "DETECTIONS:pose_candidates"
          output_stream: "DETECTIONS:pose_detections"
          options { [DetectionDecoderOptions.ext] { min_score_thresh: 0.5 max_results: 1 } }
        }
        node {
          calculator: "FirstElementCalculator"
          input_stream: "pose_detections"
          output_stream: "pose_detection"
        }
        node {
          name: "poselandmarkcpu__tensorstoposelandmarksandsegmentation__ThresholdingCalculator"
          calculator: "ThresholdingCalculator"
          input_stream: "FLOAT:pose_presence_score"
          output_stream: "FLAG:pose_present"
          options { [ThresholdingOptions.ext] { threshold: 0.5 } }
        }
        node {
          calculator: "GateCalculator"
          input_stream: "ALLOW:pose_present"
          input_stream: "raw_pose_landmarks"
          input_stream: "raw_pose_world_landmarks"
          output_stream: "pose_landmarks"
          output_stream: "pose_world_landmarks"
        }
        node {
          calculator: "ImageTransformationCalculator"
          input_stream: "MASK:raw_segmentation_mask"
          input_side_packet: "ROTATION_DEGREES:output_rotation"
          input_side_packet: "FLIP_HORIZONTALLY:output_horizontally_flipped"
          input_side_packet: "FLIP_VERTICALLY:output_vertically_flipped"
          output_stream: "MASK:segmentation_mask"
        }
        node {
          calculator: "LandmarksToRectCalculator"
          input_stream: "LANDMARKS:pose_landmarks"
          output_stream: "NORM_RECT:roi_from_landmarks"
          options { [RegionOptions.ext] { scale: 1.25 } }
        }
        """;

    public const string FaceMesh = """
        input_stream: "input_video"
        node {
          calculator: "ImageTransformationCalculator"
          input_stream: "IMAGE:input_video"
          input_side_packet: "ROTATION_DEGREES:input_rotation"
          input_side_packet: "FLIP_HORIZONTALLY:input_horizontally_flipped"
          input_side_packet: "FLIP_VERTICALLY:input_vertically_flipped"
          output_stream: "IMAGE:transformed_input_video"
        }
        node {
          calculator: "FaceDetectionCalculator"
          input_stream: "IMAGE:transformed_input_video"
          output_stream: "DETECTIONS:face_candidates"
          options { [FaceDetectionOptions.ext] { min_score_thresh: 0.4 } }
        }
        node {
          calculator: "TensorsToDetectionsCalculator"
          input_stream: "DETECTIONS:face_candidates"
          input_side_packet: "MAX_RESULTS:num_faces"
          output_stream: "DETECTIONS:face_detections"
          node_options: { [type.googleapis.com/DetectionDecoderOptions] { min_score_thresh: 0.5 } }
        }
        node {
          calculator: "DetectionsToRectsCalculator"
          input_stream: "DETECTIONS:face_detections"
          output_stream: "NORM_RECTS:face_rects_from_detections"
        }
        node {
          calculator: "FaceLandmarkCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "DETECTIONS:face_detections"
          input_side_packet: "REFINE:with_attention"
          output_stream: "MULTI_LANDMARKS:multi_face_landmarks"
        }
        node {
          calculator: "LandmarksToRectCalculator"
          input_stream: "MULTI_LANDMARKS:multi_face_landmarks"
          output_stream: "NORM_RECTS:face_rects_from_landmarks"
        }
        """;

    public const string FaceDetection = """
        input_stream: "input_video"
        node {
          calculator: "ImageTransformationCalculator"
          input_stream: "IMAGE:input_video"
          input_side_packet: "ROTATION_DEGREES:input_rotation"
          input_side_packet: "FLIP_HORIZONTALLY:input_horizontally_flipped"
          input_side_packet: "FLIP_VERTICALLY:input_vertically_flipped"
          output_stream: "IMAGE:transformed_input_video"
        }
        node {
          name: "facedetectionshortrangecpu__FaceDetectionCalculator"
          calculator: "FaceDetectionCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_side_packet: "MODEL_TYPE:model_type"
          output_stream: "DETECTIONS:face_detections"
          options { [FaceDetectionOptions.ext] { min_score_thresh: 0.5 } }
        }
        """;

    public const string IrisTracking = """
        input_stream: "input_video"
        node {
          calculator: "ImageTransformationCalculator"
          input_stream: "IMAGE:input_video"
          input_side_packet: "ROTATION_DEGREES:input_rotation"
          input_side_packet: "FLIP_HORIZONTALLY:input_horizontally_flipped"
          input_side_packet: "FLIP_VERTICALLY:input_vertically_flipped"
          output_stream: "IMAGE:transformed_input_video"
        }
        node {
          calculator: "FaceDetectionCalculator"
          input_stream: "IMAGE:transformed_input_video"
          output_stream: "DETECTIONS:face_detections"
          options { [FaceDetectionOptions.ext] { min_score_thresh: 0.5 } }
        }
        node {
          calculator: "FirstElementCalculator"
          input_stream: "face_detections"
          output_stream: "face_detection"
        }
        node {
          calculator: "DetectionsToRectsCalculator"
          input_stream: "DETECTION:face_detection"
          output_stream: "NORM_RECT:face_rect"
        }
        node {
          calculator: "FaceLandmarkCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "DETECTION:face_detection"
          output_stream: "LANDMARKS:face_landmarks_with_iris"
          options { [LandmarksFromRegionOptions.ext] { layout: FACE_WITH_IRIS } }
        }
        """;

    public const string SelfieSegmentation = $$"""
        input_stream: "input_video"
        node {
          calculator: "ImageTransformationCalculator"
          input_stream: "IMAGE:input_video"
          input_side_packet: "ROTATION_DEGREES:input_rotation"
          input_side_packet: "FLIP_HORIZONTALLY:input_horizontally_flipped"
          input_side_packet: "FLIP_VERTICALLY:input_vertically_flipped"
          output_stream: "IMAGE:transformed_input_video"
        }
        {{FaceNode}}
        node {
          calculator: "PersonSegmentationCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "FACES:face_detections"
          output_stream: "MASK:raw_segmentation_mask"
          options { [PersonSegmentationOptions.ext] { model: "selfie_segmentation.bytes" } }
        }
        node {
          calculator: "ImageTransformationCalculator"
          input_stream: "MASK:raw_segmentation_mask"
          input_side_packet: "ROTATION_DEGREES:output_rotation"
          input_side_packet: "FLIP_HORIZONTALLY:output_horizontally_flipped"
          input_side_packet: "FLIP_VERTICALLY:output_vertically_flipped"
          output_stream: "MASK:segmentation_mask"
        }
        """;

    public const string HairSegmentation = $$"""
        input_stream: "input_video"
        node {
          calculator: "ImageTransformationCalculator"
          input_stream: "IMAGE:input_video"
          input_side_packet: "ROTATION_DEGREES:input_rotation"
          input_side_packet: "FLIP_HORIZONTALLY:input_horizontally_flipped"
          input_side_packet: "FLIP_VERTICALLY:input_vertically_flipped"
          output_stream: "IMAGE:transformed_input_video"
        }
        {{FaceNode}}
        node {
          calculator: "PersonSegmentationCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "FACES:face_detections"
          output_stream: "MASK:person_mask"
          options { [PersonSegmentationOptions.ext] { model: "hair_segmentation.bytes" } }
        }
        node {
          calculator: "HairSegmentationCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "MASK:person_mask"
          input_stream: "FACES:face_detections"
          output_stream: "MASK:raw_hair_mask"
          options { [SegmentationOptions.ext] { output_width: 512 output_height: 512 } }
        }
        node {
          calculator: "ImageTransformationCalculator"
          input_stream: "MASK:raw_hair_mask"
          input_side_packet: "ROTATION_DEGREES:output_rotation"
          input_side_packet: "FLIP_HORIZONTALLY:output_horizontally_flipped"
          input_side_packet: "FLIP_VERTICALLY:output_vertically_flipped"
          output_stream: "MASK:hair_mask"
        }
        """;

    public const string ObjectDetection = $$"""
        input_stream: "input_video"
        node {
          calculator: "ImageTransformationCalculator"
          input_stream: "IMAGE:input_video"
          input_side_packet: "ROTATION_DEGREES:input_rotation"
          input_side_packet: "FLIP_HORIZONTALLY:input_horizontally_flipped"
          input_side_packet: "FLIP_VERTICALLY:input_vertically_flipped"
          output_stream: "IMAGE:transformed_input_video"
        }
        {{PersonNodes}}
        node {
          calculator: "PersonDetectionCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "MASK:person_mask"
          input_stream: "FACES:face_detections"
          output_stream: "DETECTIONS:object_candidates"
        }
        node {
          calculator: "TensorsToDetectionsCalculator"
          input_stream: "DETECTIONS:object_candidates"
          output_stream: "DETECTIONS:output_detections"
          options { [DetectionDecoderOptions.ext] { min_score_thresh: 0.5 } }
        }
        """;

    public const string VideoOutput = $$"""
        input_stream: "input_video"
        node {
          calculator: "ImageTransformationCalculator"
          input_stream: "IMAGE:input_video"
          input_side_packet: "ROTATION_DEGREES:input_rotation"
          input_side_packet: "FLIP_HORIZONTALLY:input_horizontally_flipped"
          input_side_packet: "FLIP_VERTICALLY:input_vertically_flipped"
          output_stream: "IMAGE:transformed_input_video"
        }
        {{PersonNodes}}
        node {
          calculator: "PalmDetectionCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "MASK:person_mask"
          input_stream: "FACES:face_detections"
          input_side_packet: "MAX_RESULTS:num_hands"
          output_stream: "DETECTIONS:palm_candidates"
        }
        node {
          calculator: "TensorsToDetectionsCalculator"
          input_stream: "DETECTIONS:palm_candidates"
          input_side_packet: "MAX_RESULTS:num_hands"
          output_stream: "DETECTIONS:palm_detections"
          options { [DetectionDecoderOptions.ext] { min_score_thresh: 0.5 } }
        }
        node {
          calculator: "HandLandmarksFromPalmsCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "MASK:person_mask"
          input_stream: "FACES:face_detections"
          input_stream: "PALMS:palm_detections"
          output_stream: "MULTI_LANDMARKS:hand_landmarks"
        }
        node {
          calculator: "AnnotationOverlayCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "MULTI_LANDMARKS:hand_landmarks"
          input_stream: "DETECTIONS:palm_detections"
          output_stream: "IMAGE:annotated_video"
        }
        node {
          calculator: "ImageTransformationCalculator"
          input_stream: "IMAGE:annotated_video"
          input_side_packet: "ROTATION_DEGREES:output_rotation"
          output_stream: "IMAGE:output_video"
        }
        """;

    public const string VideoOutputOpenGlEs = $$"""
        input_stream: "input_video"
        node {
          calculator: "ImageTransformationCalculator"
          input_stream: "IMAGE_GPU:input_video"
          input_side_packet: "ROTATION_DEGREES:input_rotation"
          input_side_packet: "FLIP_HORIZONTALLY:input_horizontally_flipped"
          input_side_packet: "FLIP_VERTICALLY:input_vertically_flipped"
          output_stream: "IMAGE:transformed_input_video"
        }
        {{PersonNodes}}
        node {
          calculator: "PalmDetectionCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "MASK:person_mask"
          input_stream: "FACES:face_detections"
          input_side_packet: "MAX_RESULTS:num_hands"
          output_stream: "DETECTIONS:palm_candidates"
        }
        node {
          calculator: "TensorsToDetectionsCalculator"
          input_stream: "DETECTIONS:palm_candidates"
          input_side_packet: "MAX_RESULTS:num_hands"
          output_stream: "DETECTIONS:palm_detections"
          options { [DetectionDecoderOptions.ext] { min_score_thresh: 0.5 } }
        }
        node {
          calculator: "HandLandmarksFromPalmsCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "MASK:person_mask"
          input_stream: "FACES:face_detections"
          input_stream: "PALMS:palm_detections"
          output_stream: "MULTI_LANDMARKS:hand_landmarks"
        }
        node {
          calculator: "AnnotationOverlayCalculator"
          input_stream: "IMAGE:transformed_input_video"
          input_stream: "MULTI_LANDMARKS:hand_landmarks"
          input_stream: "DETECTIONS:palm_detections"
          output_stream: "IMAGE:annotated_video"
        }
        node {
          calculator: "GlScalerCalculator"
          input_stream: "VIDEO:annotated_video"
          input_side_packet: "ROTATION:output_rotation"
          output_stream: "VIDEO:output_video"
        }
        """;
}
